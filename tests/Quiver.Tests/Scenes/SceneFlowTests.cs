/*
 * Drives the game from GameApp.Start through its opening scenes in a headless host and checks the
 * order in which scenes become active. Each test creates the TestHost, subscribes a recorder to
 * SceneManager.activeSceneChanged, starts the game, then steps with RunUntil until the awaited
 * scene is active. One test follows the normal route to the menu; the other gives a start scene
 * and level and checks that both reach the stage's controller.
 */
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Monetization;
using Quiver.Play;
using Quiver.Progress;
using Quiver.Tests.Support;
using Quiver.Data;

namespace Quiver.Tests.Scenes;

/// <summary>From the first scene to the menu and into a stage, in normal play and from the start options.</summary>
public class SceneFlowTests
{
    /// <summary>
    /// The returned list keeps growing as scenes change, so call this before GameApp.Start or the
    /// first scene is missing from it.
    /// </summary>
    private static List<string> RecordScenes()
    {
        var seen = new List<string>();
        SceneManager.activeSceneChanged += (_, now) => seen.Add(now.name);
        return seen;
    }

    [Fact]
    public void Normal_start_goes_first_scene_then_loading_then_menu_keeping_the_orchestrator()
    {
        using var host = new TestHost();
        var seen = RecordScenes();
        GameApp.Start(new GameOptions { Seed = 3, Dev = true, DataDir = host.DataDir }); // debug mode keeps the log on, so errors are seen
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Splash", 10));
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        var ads = AdsManager.Instance;
        Assert.NotNull(ads);

        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Loading", 300));
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        // The loading bar runs up while the scene waits its 1.5 s before the menu.
        var text = TestHost.Get<Text>("LoadingText");
        float entered = Time.time;
        host.Run(0.7f);
        // Two digits with a non-zero first one means 10% to 99%: a bar stuck at 0% or already at
        // 100% fails.
        Assert.Matches(@"^[1-9]\d%$", text.text);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Menu", 300));
        // The 0.7 s already run counts towards this span, because the clock was read on entering
        // the scene.
        Assert.InRange(Time.time - entered, 1.5f, 1.7f);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);

        Assert.Equal(new[] { "Splash", "Loading", "Menu" }, seen);
        Assert.Same(ads, AdsManager.Instance);
        Assert.False(ads.IsDestroyed);
        Assert.DoesNotContain(host.Log, l => l.type is LogType.Error or LogType.Exception);
    }

    [Theory]
    [InlineData("Scene2", 4, "ArcheryTarget2")]
    [InlineData("Scene1", 14, "BonusTarget")]
    public void Start_option_passes_the_first_scene_then_opens_the_stage_at_the_level(string stage, int level, string target)
    {
        using var host = new TestHost();
        var seen = RecordScenes();
        GameApp.Start(new GameOptions { StartScene = stage, Level = level, Seed = 3, DataDir = host.DataDir });
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == stage, 400));
        // Neither Loading nor Menu may appear here: the start option goes straight from the first
        // scene to the stage.
        Assert.Equal(new[] { "Splash", stage }, seen);
        Assert.NotNull(AdsManager.Instance);
        Assert.Equal(stage, MenuManager.Scene);
        Assert.Equal(level, LevelSelection.LevelNo);
        Assert.Equal("LEVEL NO : " + level, GameManger.Instance.LevelnoText.text);
        Assert.True(TestHost.Obj(target).activeSelf);
    }
}
