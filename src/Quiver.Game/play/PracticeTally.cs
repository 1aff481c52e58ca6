using System.Globalization;
using Quiver.Engine;
using Quiver.Framework;

namespace Quiver.Play;

/// <summary>
/// Counts the practice range's Shots: every arrow loosed, and where each one ended (the ring it struck
/// and its target's distance, or a miss), shown on the range's counter.
/// </summary>
public sealed class PracticeTally : Behaviour
{
    public BowWeapon? weapon;
    /// <summary>Each ring object of the range's faces: its points and its target's distance.</summary>
    public readonly Dictionary<GameObject, (int points, float distance)> rings = new();
    public Text? counts, last, hint;

    public int Shots { get; private set; }
    public int Hits { get; private set; }
    public int Points { get; private set; }
    public int Best { get; private set; }
    /// <summary>The last arrow's points and distance (points 0: a miss); null before the first arrow has landed.</summary>
    public (int points, float distance)? LastShot { get; private set; }

    private readonly List<ArrowProjectile> flying = new();
    private bool subscribed;

    protected override void Start()
    {
        if (weapon != null && !subscribed)
        {
            weapon.onReleased += Loosed;
            subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (weapon != null && subscribed) weapon.onReleased -= Loosed;
        subscribed = false;
    }

    private void Loosed(ArrowProjectile arrow)
    {
        Shots++;
        flying.Add(arrow);
        Refresh();
    }

    protected override void Update()
    {
        bool changed = false;
        for (int i = flying.Count - 1; i >= 0; i--)
        {
            var a = flying[i];
            if (a == null || a.IsDestroyed) { flying.RemoveAt(i); continue; }
            if (a.flying) continue;
            flying.RemoveAt(i);
            Landed(a.stuck ? a.struck : null);
            changed = true;
        }
        if (changed) Refresh();
    }

    /// <summary>Scores an arrow that came to rest on <paramref name="struck"/> (null: it left the range).</summary>
    public void Landed(GameObject? struck)
    {
        if (struck != null && rings.TryGetValue(struck, out var ring))
        {
            Hits++;
            Points += ring.points;
            Best = Math.Max(Best, ring.points);
            LastShot = ring;
        }
        else LastShot = (0, 0f);
    }

    public void Refresh()
    {
        if (counts != null) counts.text = $"Shots {Shots}   Hits {Hits}   Points {Points}";
        if (last != null)
            last.text = LastShot switch
            {
                null => "Last: -",
                { points: 0 } => "Last: miss" + (Best > 0 ? $"   Best: {Best}" : ""),
                var (p, d) => $"Last: {p} at {d.ToString("0", CultureInfo.InvariantCulture)} m   Best: {Best}",
            };
        if (hint != null) hint.text = Shots == 0 ? "Hold to draw, let go to shoot" : "Targets at 10, 20 and 30 m";
    }
}
