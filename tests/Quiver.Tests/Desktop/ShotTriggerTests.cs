/*
 * Covers screenshot requests of the form name@seconds. SplitDelay parses the text, and
 * ShotTriggers.Check is called repeatedly with the current game time and a callback that receives
 * the file name of each shot that falls due.
 */
using Quiver.Desktop;
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;
using Quiver.Desktop.Diagnostics;

namespace Quiver.Tests.Desktop;

public class ShotTriggerTests
{
    [Theory]
    [InlineData("ArrowStreak@0.25", "ArrowStreak", 0.25f)]
    [InlineData("LevelCompletePanel|GameOverPanel@1", "LevelCompletePanel|GameOverPanel", 1f)]
    [InlineData("StartPanel", "StartPanel", 0f)]
    [InlineData("Panel@soon", "Panel@soon", 0f)]   // not a number: part of the name
    [InlineData("Panel@-1", "Panel@-1", 0f)]
    [InlineData("@0.5", "@0.5", 0f)]               // no name before it
    public void A_trailing_time_is_split_off_the_name(string request, string name, float delay)
    {
        // When the part after the @ is rejected, the whole request comes back as the name with no
        // delay.
        Assert.Equal((name, delay), ShotTriggers.SplitDelay(request));
    }

    [Fact]
    public void A_delayed_shot_waits_that_much_game_time_after_its_object_first_shows()
    {
        using var host = New();
        var taken = new List<string>();
        var shots = new ShotTriggers(new[] { ("Streak@0.3", "later.png"), ("Streak", "now.png") });

        // This early check must not start the wait: counted from 1, the delayed shot would already
        // be due at 2.
        shots.Check(taken.Add, 1f);
        Assert.Empty(taken);                       // nothing shows yet

        var streak = new GameObject("Streak");
        shots.Check(taken.Add, 2f);
        Assert.Equal(new[] { "now.png" }, taken);
        // Gone again before the time is up: the wait runs from when it first showed.
        streak.SetActive(false);
        shots.Check(taken.Add, 2.29f);
        Assert.Equal(new[] { "now.png" }, taken);
        // First seen at 2 plus 0.3 makes it due at 2.3, between these two checks. The undelayed
        // shot is not taken again.
        shots.Check(taken.Add, 2.31f);
        Assert.Equal(new[] { "now.png", "later.png" }, taken);
        Assert.True(shots.AllTaken);
    }
}
