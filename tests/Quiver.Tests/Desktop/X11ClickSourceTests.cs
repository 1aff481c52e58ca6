using System.Numerics;
using Quiver.Desktop.InputDevices;
using Quiver.Tests.EndToEnd;

namespace Quiver.Tests.Desktop;

/// <summary>The X server's record of presses, read on its own thread: which presses count, and as which button.</summary>
public class X11ClickSourceTests
{
    [SkippableFact]
    public void Only_presses_on_this_process_s_focused_window_are_reported_with_their_button_and_place()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.False(Environment.GetEnvironmentVariable("QUIVER_REQUIRE_DISPLAY") == "1", "QUIVER_REQUIRE_DISPLAY=1 but there is no X display.");
            Skip.If(true, "No X display.");
        }
        nint d = FakePointer.OpenDisplay();
        Assert.True(d != 0, "the X display did not open");
        var map = FakePointer.ButtonMap(d);
        nuint ours = 0, other = 0;
        try
        {
            Assert.True(FakePointer.HasTestExtension(d), "the X server has no XTest extension");
            ours = FakePointer.CreateWindow(d, 100, 100, 300, 200, Environment.ProcessId);
            other = FakePointer.CreateWindow(d, 500, 100, 300, 200, Environment.ProcessId + 100_000);
            using var source = X11ClickSource.TryStart(out var note);
            Assert.True(source != null, "the source did not start: " + note);

            var got = new List<(int, Vector2)>();
            // Each click waits until the source has handled the one before: it reads the pointer and the
            // focus as it handles a press, and the next click would otherwise have moved them already.
            void Click(nuint window, int x, int y, uint button)
            {
                int before = source!.Handled;
                FakePointer.QuickClick(d, window, x, y, button);
                var until = DateTime.UtcNow.AddSeconds(30);
                while (source.Handled == before && DateTime.UtcNow < until) Thread.Sleep(5);
                Assert.True(source.Handled > before, "the source never saw the press");
                while (source.TryTake(out var p)) got.Add((p.Button, p.At));
            }

            FakePointer.Focus(d, other);
            Click(ours, 10, 10, 1);        // the keyboard is elsewhere: a focusing click, not the game's
            FakePointer.Focus(d, ours);
            Click(other, 10, 10, 1);       // another program's window
            Click(X11.XDefaultRootWindow(d), 1000, 600, 1); // no window at all
            Click(ours, 30, 40, 3);        // right
            Click(ours, 31, 41, 2);        // middle
            Click(ours, 32, 42, 4);        // the wheel
            var leftHanded = (byte[])map.Clone();
            (leftHanded[0], leftHanded[2]) = (map[2], map[0]);
            FakePointer.SetButtonMap(d, leftHanded);
            Click(ours, 33, 43, 3);        // the physical right button is the left one now
            FakePointer.SetButtonMap(d, map);
            Click(ours, 34, 44, 1);        // left
            Assert.Equal(new[] { (1, new Vector2(30, 40)), (2, new Vector2(31, 41)), (0, new Vector2(33, 43)), (0, new Vector2(34, 44)) }, got);
        }
        finally
        {
            FakePointer.SetButtonMap(d, map);
            if (ours != 0) FakePointer.Destroy(d, ours);
            if (other != 0) FakePointer.Destroy(d, other);
            X11.XCloseDisplay(d);
        }
    }

    [Fact]
    public void Without_a_display_it_stays_off()
    {
        Assert.Null(X11ClickSource.TryStart(out var note, ":9876"));
        Assert.False(string.IsNullOrEmpty(note));
    }
}
