using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

/// <summary>A key pressed and let go again between two frames still reaches the game as a press and then a release.</summary>
public class QuickTapTests
{
    private sealed class KeyLog : Behaviour
    {
        public readonly List<string> log = new();
        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape)) log.Add("down");
            if (Input.GetKeyUp(KeyCode.Escape)) log.Add("up");
            if (Input.GetKey(KeyCode.Escape)) log.Add("held");
        }
    }

    // Each frame as the host reports it: "t" a tap within the frame, "d" down (pressed now or before), "u" up.
    [Theory]
    [InlineData("t u t u t u", "down held|up|down held|up|down held|up")] // three quick taps, every one delivered
    [InlineData("t t u u", "down held|up|down held|up")]                   // taps on two frames in a row: the second a frame late
    [InlineData("d d u", "down held|held|up")]                               // an ordinary press is unchanged
    [InlineData("u u", "|")]
    public void Taps_between_frames_are_delivered_in_order(string frames, string expected)
    {
        using var host = New();
        var keys = new GameObject("Keys").AddComponent<KeyLog>();
        var seen = new List<string>();
        foreach (var f in frames.Split(' '))
        {
            Input.SetKey(KeyCode.Escape, f == "d", pressedSinceLastFrame: f is "t" or "d");
            keys.log.Clear();
            host.Step();
            seen.Add(string.Join(" ", keys.log));
        }
        Assert.Equal(expected, string.Join("|", seen));
    }
}
