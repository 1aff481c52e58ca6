using System.Numerics;

namespace Quiver.Desktop.InputDevices;

/// <summary>
/// Puts back the mouse clicks raylib loses. raylib keeps only each button's state at the end of a frame's
/// event poll, so a press let go again within the same poll (a quick click on a slow frame, a synthetic
/// click) never shows. A second source that sees every press (the X server's raw button events) reports
/// them here; each press raylib shows cancels one report, whichever came first, and a report that stays
/// unmatched for <see cref="SettleFrames"/> frames was lost: it is shown as a press in one frame and a
/// release in the next, at the place it was made. Matching by count, per button, means a press both
/// sources saw is never delivered twice, however late either of them is within those limits.
/// </summary>
public sealed class ClickRecovery
{
    /// <summary>The buttons it keeps: 0 left, 1 right, 2 middle (raylib's and the engine's order).</summary>
    public const int Buttons = 3;

    /// <summary>
    /// Frames a reported press waits for raylib to show it. raylib reads the same press in the poll that
    /// ends the frame it was reported in, or the next one at the latest; one frame more is the margin.
    /// </summary>
    public const int SettleFrames = 2;

    /// <summary>Frames a press raylib showed waits for its report (the source's thread may run late).</summary>
    public const int ReportFrames = 60;

    /// <summary>Lost presses kept waiting at most (a stuck source cannot grow it).</summary>
    public const int MaxWaiting = 8;

    private readonly Button[] buttons = { new(), new(), new() };

    /// <summary>What the game should see of one button this frame; <c>At</c> is set while a recovered click shows.</summary>
    public readonly record struct Shown(bool Down, Vector2? At);

    /// <summary>The source saw a press of a button at a window position (pixels from the top left).</summary>
    public void Press(int button, Vector2 at)
    {
        if ((uint)button < Buttons) buttons[button].Press(at);
    }

    /// <summary>
    /// Once per frame and button, after the frame's reports: raylib's state of the button (held, and
    /// whether it went down in this frame's poll), and what the game is to see.
    /// </summary>
    public Shown Frame(int button, bool down, bool pressed) => buttons[button].Frame(down, pressed);

    private sealed class Button
    {
        private long frame;
        private readonly Queue<(long frame, Vector2 at)> reported = new(MaxWaiting);
        private readonly Queue<long> unreported = new(MaxWaiting); // presses raylib showed before their report
        private readonly Queue<Vector2> lost = new(MaxWaiting);
        private bool tapDown, shownDown;
        private Vector2 tapAt;

        public void Press(Vector2 at)
        {
            if (unreported.Count > 0) { unreported.Dequeue(); return; }
            if (reported.Count == MaxWaiting) reported.Dequeue();
            reported.Enqueue((frame, at));
        }

        public Shown Frame(bool down, bool pressed)
        {
            if (pressed)
            {
                if (reported.Count > 0) reported.Dequeue();
                else
                {
                    if (unreported.Count == MaxWaiting) unreported.Dequeue();
                    unreported.Enqueue(frame);
                }
            }
            while (unreported.Count > 0 && frame - unreported.Peek() >= ReportFrames) unreported.Dequeue();
            while (reported.Count > 0 && frame - reported.Peek().frame >= SettleFrames)
            {
                var at = reported.Dequeue().at;
                if (lost.Count < MaxWaiting) lost.Enqueue(at);
            }

            Shown shown;
            if (tapDown)
            {
                // the recovered click lets go, where it was made, whatever raylib says (a real press
                // begun meanwhile shows from the next frame, as a press of its own)
                tapDown = false;
                shown = new Shown(false, tapAt);
            }
            else if (lost.Count > 0 && !down && !shownDown)
            {
                tapAt = lost.Dequeue();
                tapDown = true;
                shown = new Shown(true, tapAt);
            }
            else shown = new Shown(down, null);
            shownDown = shown.Down;
            frame++;
            return shown;
        }
    }
}
