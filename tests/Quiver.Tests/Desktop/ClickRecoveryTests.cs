using System.Numerics;
using Quiver.Desktop.InputDevices;
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Desktop;

/// <summary>
/// Clicks raylib lost inside one frame come back from the X server's record of presses, each once, in
/// order, and a click raylib did see is never doubled however late its report comes.
/// </summary>
public class ClickRecoveryTests
{
    /// <summary>
    /// Runs frames on one button. Each frame: "r" for every press the source reports before the frame,
    /// then raylib's state: "P" went down in this frame's poll, "D" held, "." up. Gives what the game is
    /// shown, 1 or 0 per frame, and checks the other buttons stayed as raylib had them (up).
    /// </summary>
    private static string Run(ClickRecovery clicks, int button, string frames)
    {
        var shown = new List<string>();
        foreach (var f in frames.Split(' '))
        {
            foreach (var c in f) if (c == 'r') clicks.Press(button, new Vector2(10, 20));
            bool pressed = f.Contains('P'), down = pressed || f.Contains('D');
            for (int b = 0; b < ClickRecovery.Buttons; b++)
            {
                var s = b == button ? clicks.Frame(b, down, pressed) : clicks.Frame(b, false, false);
                if (b == button) shown.Add(s.Down ? "1" : "0");
                else Assert.False(s.Down, $"button {b} shows a press of button {button}");
            }
        }
        return string.Join(" ", shown);
    }

    [Theory]
    [InlineData(0, "rP D . . .", "1 1 0 0 0")]                 // raylib saw it as it was reported
    [InlineData(0, "r P . . .", "0 1 0 0 0")]                  // raylib saw it a frame after the report
    [InlineData(0, "r . P . . .", "0 0 1 0 0 0")]              // two frames after: still the same press
    [InlineData(0, "r . . . .", "0 0 1 0 0")]                  // raylib missed it: a press, then a release
    [InlineData(0, "P . r . . .", "1 0 0 0 0 0")]              // the report comes late: no second click
    [InlineData(0, "P . . . . . r . . .", "1 0 0 0 0 0 0 0 0 0")]
    [InlineData(0, "rr . . . . . .", "0 0 1 0 1 0 0")]         // two quick clicks in one frame, one after the other
    [InlineData(0, "r rr . . . . . . .", "0 0 1 0 1 0 1 0 0")] // and three over two frames
    [InlineData(0, "rP D D D . .", "1 1 1 1 0 0")]             // a press held across frames is raylib's alone
    [InlineData(0, "rP D rD D D . . .", "1 1 1 1 1 0 1 0")]    // let go and pressed again within a poll: after the release
    [InlineData(0, "r . . rP D .", "0 0 1 0 1 0")]             // a real press as the recovered one lets go comes next
    [InlineData(0, "P D . P . .", "1 1 0 1 0 0")]              // no source: raylib's buttons unchanged
    [InlineData(1, "r . . . .", "0 0 1 0 0")]                  // right button
    [InlineData(1, "P r . . .", "1 0 0 0 0")]
    [InlineData(2, "r . . . .", "0 0 1 0 0")]                  // middle button
    [InlineData(2, "rP . . . .", "1 0 0 0 0")]
    public void Each_press_is_shown_once_in_order(int button, string frames, string expected)
    {
        Assert.Equal(expected, Run(new ClickRecovery(), button, frames));
    }

    [Fact]
    public void A_press_raylib_showed_that_is_never_reported_does_not_swallow_a_later_lost_click()
    {
        // The source skips presses it cannot place (the pointer already left the window); raylib's own
        // press then waits for a report that never comes, and gives up before a later lost click.
        var frames = "P" + string.Concat(Enumerable.Repeat(" .", ClickRecovery.ReportFrames)) + " r . . .";
        var shown = Run(new ClickRecovery(), 0, frames).Split(' ');
        Assert.Equal("1", shown[0]);
        Assert.Equal("0 0 1 0", string.Join(" ", shown[^4..]));
        Assert.Equal(2, shown.Count(s => s == "1"));
    }

    [Fact]
    public void A_recovered_click_lands_on_the_button_it_was_made_on_and_is_one_press_and_one_release()
    {
        using var host = New();
        Screen.width = 1280;
        Screen.height = 720;
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var go = new GameObject("Start");
        go.transform.SetParent(canvasObject.transform, false);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(200, 80), Vector2.Zero, new Vector2(0.5f, 0.5f));
        go.AddComponent<Image>();
        int clicks = 0;
        go.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var downs = new List<int>();
        var ups = new List<int>();

        // The click was made on the button (the window's centre); by the time it is known to be lost the
        // pointer is far off to the left, where raylib reports it.
        var recovery = new ClickRecovery();
        recovery.Press(0, new Vector2(640, 360));
        for (int frame = 0; frame < 6; frame++)
        {
            var at = new Vector2(100, 100);
            var shown = recovery.Frame(0, false, false);
            if (shown.At is { } p) at = p;
            Input.SetKey(KeyCode.Mouse0, shown.Down);
            Input.SetMousePosition(new Vector2(at.X, Screen.height - at.Y));
            // what the game reads in this frame
            if (Input.GetMouseButtonDown(0)) downs.Add(frame);
            if (Input.GetMouseButtonUp(0)) ups.Add(frame);
            host.Step();
        }
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { 2 }, downs);
        Assert.Equal(new[] { 3 }, ups);
    }
}
