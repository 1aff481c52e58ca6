using Quiver.Engine;

namespace Quiver.Desktop;

/// <summary>
/// Screenshots taken on the first drawn frame in which a named scene object is showing (switched on, as
/// are all its parents). The name may list alternatives, "A|B": the first of them to show triggers it; and
/// "A!B" waits for A to show while B does not (a screen without the dialog that first opens over it).
/// Unlike a frame number, this lands on the moment itself however slowly frames come.
/// </summary>
public sealed class ShotTriggers
{
    private readonly (string[] names, string file)[] shots;
    private readonly bool[] taken;

    public ShotTriggers(IReadOnlyList<(string name, string file)> requests)
    {
        // a plain loop: the query over these tuples would be compiled afresh at every start, before the first frame
        shots = new (string[] names, string file)[requests.Count];
        for (int i = 0; i < shots.Length; i++)
            shots[i] = (requests[i].name.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), requests[i].file);
        taken = new bool[shots.Length];
    }

    public int Count => shots.Length;
    public bool AllTaken => Array.TrueForAll(taken, t => t);

    /// <summary>The shots still waiting, as "NAME -> FILE".</summary>
    public IEnumerable<string> Pending() =>
        shots.Where((_, i) => !taken[i]).Select(s => string.Join("|", s.names) + " -> " + s.file);

    /// <summary>Call once per frame after drawing and before presenting: saves every shot whose object now shows.</summary>
    public void Check(Action<string> screenshot)
    {
        for (int i = 0; i < shots.Length; i++)
        {
            if (taken[i]) continue;
            foreach (var name in shots[i].names)
            {
                if (!Showing(name)) continue;
                taken[i] = true;
                Debug.Log($"'{name}' is showing: screenshot");
                screenshot(shots[i].file);
                break;
            }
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
