using System.Globalization;
using Quiver.Engine;

namespace Quiver.Tools;

/// <summary>
/// Presses keys at set frames, for screenshots of what keys do (focus, panels, the pause veil) on a
/// machine with no one at the keyboard. A script is "FRAME:KEY" pairs split by spaces or commas, e.g.
/// "90:Tab 100:Return"; each key is held for one frame. "focus-out" and "focus-in" stand for the window
/// losing and regaining focus.
/// </summary>
public sealed class KeyScript
{
    private readonly List<(int frame, string what)> steps;
    private int frame;

    private KeyScript(List<(int, string)> steps) => this.steps = steps;

    /// <summary>Reads a script; answers null and the reason when a step cannot be read.</summary>
    public static KeyScript? Parse(string text, out string? error)
    {
        error = null;
        var steps = new List<(int, string)>();
        foreach (var part in text.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries))
        {
            var bits = part.Split(':');
            if (bits.Length != 2 || !int.TryParse(bits[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1)
            { error = $"'{part}' is not FRAME:KEY"; return null; }
            var what = bits[1];
            // A key's own name only: a number ("-1") or a list of names would parse as no key or another one.
            if (what is not ("focus-out" or "focus-in") && !Enum.IsDefined(typeof(KeyCode), what))
            { error = $"'{what}' is not a key name"; return null; }
            steps.Add((f, what));
        }
        return new KeyScript(steps);
    }

    public void Attach() => GameApp.BeforeTick += BeforeTick;

    private void BeforeTick(float _)
    {
        frame++;
        foreach (var (f, what) in steps)
        {
            if (f != frame) continue;
            if (what == "focus-out") Application.SetFocus(false);
            else if (what == "focus-in") Application.SetFocus(true);
            else Input.SetKey(Enum.Parse<KeyCode>(what), true);
        }
    }
}
