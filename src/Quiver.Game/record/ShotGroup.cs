using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quiver.Record;

/// <summary>
/// Where arrows struck, on the face they were shot at: x to the archer's right and y up, in face radii
/// (the face's edge is 1). A stage keeps its last <see cref="Kept"/> strikes as text, "x,y" pairs in
/// thousandths of a radius separated by ";"; a pair that cannot be read is left out, and the numbers
/// are held to the area the group face shows.
/// </summary>
public static class ShotGroup
{
    public const int Kept = 100;
    /// <summary>Farthest from the centre a strike is kept (the backboard around the face).</summary>
    public const float Reach = 1.6f;

    public static List<Vector2> Parse(string? text)
    {
        var list = new List<Vector2>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var pair in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int comma = pair.IndexOf(',');
            if (comma <= 0 || comma == pair.Length - 1) continue;
            if (!int.TryParse(pair.AsSpan(0, comma), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int x)) continue;
            if (!int.TryParse(pair.AsSpan(comma + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int y)) continue;
            var p = new Vector2(x / 1000f, y / 1000f);
            if (p.Length() > Reach) continue;
            list.Add(p);
        }
        if (list.Count > Kept) list.RemoveRange(0, list.Count - Kept);
        return list;
    }

    public static string Format(IReadOnlyList<Vector2> strikes)
    {
        var sb = new StringBuilder(strikes.Count * 12);
        int from = Math.Max(0, strikes.Count - Kept);
        for (int i = from; i < strikes.Count; i++)
        {
            if (i > from) sb.Append(';');
            sb.Append(Milli(strikes[i].X).ToString(CultureInfo.InvariantCulture)).Append(',').Append(Milli(strikes[i].Y).ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static int Milli(float v) => (int)MathF.Round(Math.Clamp(v, -Reach, Reach) * 1000f);

    /// <summary>A strike worth keeping: a real number within the shown area.</summary>
    public static bool Keeps(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && p.Length() <= Reach;

    /// <summary>The group's mean point of impact and its spread (the root mean square distance from that point); zero for no strikes.</summary>
    public static (Vector2 centre, float spread) Measure(IReadOnlyList<Vector2> strikes)
    {
        if (strikes.Count == 0) return (Vector2.Zero, 0f);
        var sum = Vector2.Zero;
        foreach (var p in strikes) sum += p;
        var c = sum / strikes.Count;
        float sq = 0f;
        foreach (var p in strikes) sq += Vector2.DistanceSquared(p, c);
        return (c, MathF.Sqrt(sq / strikes.Count));
    }

    /// <summary>A player's reading of the centre: "Centred", or which way the group sits ("High and left").</summary>
    public static string Describe(Vector2 centre)
    {
        // Within a tenth of a radius (one ring's width) of the middle the group counts as centred.
        const float Off = 0.1f;
        string v = centre.Y > Off ? "high" : centre.Y < -Off ? "low" : "";
        string h = centre.X > Off ? "right" : centre.X < -Off ? "left" : "";
        string s = v.Length > 0 && h.Length > 0 ? v + " and " + h : v + h;
        return s.Length == 0 ? "Centred" : char.ToUpperInvariant(s[0]) + s[1..];
    }
}
