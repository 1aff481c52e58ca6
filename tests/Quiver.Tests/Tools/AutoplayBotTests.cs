/*
 * Lets the autoplay bot play a five-arrow level from the start button to the result, once with a
 * steady aim and once with a poor one. LevelWithButtons adds the panels' buttons and the close-up
 * camera to a RangeFixture, and the bot works them from a hook that runs before each frame. Level
 * counts the presses on the result buttons, which both ends the run and shows which result the bot
 * met.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Play;
using Quiver.Tools;
using Quiver.Tests.Framework;

namespace Quiver.Tests.Tools;

/// <summary>The autoplay bot plays a whole level through the player's input: start button, shots, result button.</summary>
public class AutoplayBotTests
{
    private sealed class Level
    {
        public int nextPresses, retryPresses;
    }

    /// <summary>
    /// The range starts out of play, so nothing can be shot until the bot has pressed the start
    /// button.
    /// </summary>
    private static RangeFixture LevelWithButtons(Level level) => new(5, playing: false, extra: r =>
    {
        var gm = TestHost_GM();
        // Stretched over their parents, so that the buttons' anchors are shares of the whole area.
        foreach (var panel in new[] { gm.StartPanel, gm.GamePanel, gm.LevelCompletePanel, gm.GameOverPanel, gm.FPSUI })
            panel.GetComponent<RectTransform>()!.Stretch();
        Button(gm.StartPanel, "StartButton", new Vector2(0.5f, 0.3f), () => gm.Panel("GamePanel"));
        // Next and Retry only count, so the score and the arrows of the finished level are still
        // there to check.
        Button(gm.LevelCompletePanel, "NextButton", new Vector2(0.6f, 0.3f), () => level.nextPresses++);
        Button(gm.LevelCompletePanel, "MenuButton", new Vector2(0.4f, 0.3f), () => { });
        Button(gm.GameOverPanel, "RetryButton", new Vector2(0.5f, 0.3f), () => level.retryPresses++);

        var point = new GameObject("CloseUp") { tag = "TargetCamera" };
        point.transform.position = RangeFixture.FaceCentre + new Vector3(0f, 0f, 2.5f);
        var camObject = new GameObject("ArrowCamera");
        camObject.AddComponent<Camera>().depth = 5;
        camObject.AddComponent<MotionBlur>();
        camObject.SetActive(false);
        var waypoint = new GameObject("Waypoint");
        waypoint.transform.position = new Vector3(0.5f, 1.8f, -10f);
        var actionCam = new GameObject("ActionCam").AddComponent<ActionCam>();
        actionCam.cam = camObject;
        actionCam.Points = new[] { waypoint, point };
        // Off until the weapon calls for it, like the camera object above.
        actionCam.enabled = false;
        r.Rig.weapon.actionCam = actionCam;
    });

    private static GameManger TestHost_GM() => Support.TestHost.Get<GameManger>("GameManager");

    private static void Button(GameObject panel, string name, Vector2 anchor, Action onClick)
    {
        var go = panel.CreateChild(name);
        go.AddComponent<RectTransform>().Place(anchor, new Vector2(200, 80), Vector2.Zero, new Vector2(0.5f, 0.5f));
        go.AddComponent<Image>();
        go.AddComponent<Button>().onClick.AddListener(onClick);
    }

    [Theory]
    [InlineData(0.03f, 45, true)]  // a steady hand: nearly every arrow in the gold
    [InlineData(3f, 45, false)]    // careless aim: most arrows miss the face
    public void The_bot_plays_a_level_to_its_result_and_clicks_on(float aimError, int required, bool wins)
    {
        var level = new Level();
        using var range = LevelWithButtons(level);
        TestHost_GM().RequiredScore[0] = required;
        // Like a desktop host, write the real (idle) mouse before the bot runs each frame.
        GameApp.BeforeTick += _ => { Input.SetKey(KeyCode.Mouse0, false); Input.SetMousePosition(new Vector2(5, 5)); };
        var bot = new AutoplayBot(aimError, seed: 7);
        // Must be added after the idle mouse: handlers run in the order they were added, so the
        // bot's input has the last word before the frame.
        GameApp.BeforeTick += bot.BeforeTick;

        // The limit is 7200 frames, two minutes of game time.
        Assert.True(range.Host.RunUntil(() => level.nextPresses + level.retryPresses > 0, 60 * 120), "the level never ended");
        var hits = string.Join(" ", World.Current.Objects.Select(o => o.GetComponent<Quiver.Framework.ArrowProjectile>()).Where(a => a != null && a.gameObject.activeSelf).Select(a => a!.hitPoint + ":" + a.struck?.name));
        // The comparison binds tighter than the equality: the score must reach the requirement
        // exactly when a win is expected.
        Assert.True(wins == GameManger.currentScore >= required, $"score {GameManger.currentScore}: {hits}");
        Assert.Equal(5, bot.shots);
        Assert.Equal(5, range.ArrowsInScene());
        Assert.Equal(0, Quiver.Framework.WeaponShared.ArrowCount);
        Assert.Equal(wins ? 1 : 0, level.nextPresses);
        Assert.Equal(wins ? 0 : 1, level.retryPresses);
    }
}
