using System.Globalization;
using Quiver.Engine;

namespace Quiver.Desktop.Diagnostics;

/// <summary>
/// Screenshots taken on the first drawn frame in which a named scene object is showing (switched on, as
/// are all its parents). The name may list alternatives, "A|B": the first of them to show triggers it; and
/// "A!B" waits for A to show while B does not (a screen without the dialog that first opens over it).
/// A trailing "@SECONDS" waits that much game time after the object first showed ("ArrowStreak@0.3":
/// an arrow 0.3 s into its flight). Unlike a frame number, this lands on the moment itself however
/// slowly frames come.
/// </summary>
public sealed class ShotTriggers
{
    private readonly (string[] names, float delay, string file)[] shots;
    private readonly bool[] taken;
    // game time at which each shot's object first showed (NaN until then)
    private readonly float[] seenAt;

    public ShotTriggers(IReadOnlyList<(string name, string file)> requests)
    {
        // a plain loop: the query over these tuples would be compiled afresh at every start, before the first frame
        shots = new (string[] names, float delay, string file)[requests.Count];
        for (int i = 0; i < shots.Length; i++)
        {
            var (name, delay) = SplitDelay(requests[i].name);
            shots[i] = (name.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), delay, requests[i].file);
        }
        taken = new bool[shots.Length];
        seenAt = new float[shots.Length];
        for (int i = 0; i < seenAt.Length; i++) seenAt[i] = float.NaN;
    }

    /// <summary>"NAME@0.25" → ("NAME", 0.25); no (or no readable) suffix → the whole name and no delay.</summary>
    public static (string name, float delay) SplitDelay(string request)
    {
        int at = request.LastIndexOf('@');
        if (at > 0 && float.TryParse(request.AsSpan(at + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0f && float.IsFinite(s))
            return (request[..at], s);
        return (request, 0f);
    }

    public int Count => shots.Length;
    public bool AllTaken => Array.TrueForAll(taken, t => t);

    /// <summary>The shots still waiting, as "NAME -> FILE".</summary>
    public IEnumerable<string> Pending() =>
        shots.Where((_, i) => !taken[i]).Select(s => string.Join("|", s.names) + (s.delay > 0f ? $"@{s.delay.ToString(CultureInfo.InvariantCulture)}" : "") + " -> " + s.file);

    /// <summary>Call once per frame after drawing and before presenting: saves every shot whose object now shows.</summary>
    public void Check(Action<string> screenshot) => Check(screenshot, Time.time);

    /// <summary>As <see cref="Check(Action{string})"/> at a given game time.</summary>
    public void Check(Action<string> screenshot, float now)
    {
        for (int i = 0; i < shots.Length; i++)
        {
            if (taken[i]) continue;
            if (float.IsNaN(seenAt[i]))
            {
                foreach (var name in shots[i].names)
                {
                    if (!Showing(name)) continue;
                    seenAt[i] = now;
                    Debug.Log($"'{name}' is showing" + (shots[i].delay > 0f ? $": screenshot in {shots[i].delay:0.###} s" : ": screenshot"));
                    break;
                }
                if (float.IsNaN(seenAt[i])) continue;
            }
            if (now - seenAt[i] < shots[i].delay) continue;
            taken[i] = true;
            screenshot(shots[i].file);
        }
    }

    private static bool Showing(string name)
    {
        int bang = name.IndexOf('!');
        if (bang < 0) return GameObject.Find(name) != null;
        if (GameObject.Find(name[..bang]) == null) return false;
        foreach (var other in name[(bang + 1)..].Split('!', StringSplitOptions.RemoveEmptyEntries))
            if (GameObject.Find(other) != null) return false;
        return true;
    }
}
