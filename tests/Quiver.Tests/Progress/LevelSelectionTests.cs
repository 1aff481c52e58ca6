/*
 * Checks which level buttons open for a stored stage counter, and in what order things happen when
 * a level is picked. Chooser builds a menu with 21 buttons, and Faces turns their state into a
 * string that can be compared whole. PanelProbe sits on the same object as the chooser and takes a
 * snapshot whenever a panel is asked for. Each test creates its TestHost first, since the objects,
 * preferences and scene state all live in it.
 */
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Monetization;
using Quiver.Progress;
using Quiver.Tests.Support;

namespace Quiver.Tests.Progress;

/// <summary>Stands in for the menu controller beside the level chooser: notes the state at each "Panel" message.</summary>
public sealed class PanelProbe : Behaviour
{
    /// <summary>
    /// Each entry is taken at the moment of the message, so a false loading flag and zero requests
    /// prove that the panel came before both.
    /// </summary>
    public readonly List<(string panel, int level, bool loading, int adRequests)> calls = new();
    public void Panel(string panel) => calls.Add((panel, LevelSelection.LevelNo, SceneManager.isLoading, AdsManager.Instance.Requests.Count));
}

public class LevelSelectionTests
{
    private static readonly Sprite Lock = new("lock", 1, 1), Unlock = new("unlock", 1, 1);

    /// <summary>
    /// Needs a live TestHost. The ads object is made before the menu because the probe reads
    /// AdsManager.Instance, and the menu stays inactive until the sprites and all 21 buttons are in
    /// place.
    /// </summary>
    private static LevelSelection Chooser(out PanelProbe probe)
    {
        new GameObject("Ads").AddComponent<AdsManager>();
        var menu = new GameObject("Menu");
        menu.SetActive(false);
        probe = menu.AddComponent<PanelProbe>();
        var ls = menu.AddComponent<LevelSelection>();
        ls.LockSprite = Lock;
        ls.UnlockSprite = Unlock;
        for (int i = 0; i < 21; i++)
        {
            var b = new GameObject("Level" + (i + 1));
            b.AddComponent<Image>().sprite = null;
            ls.levelButton.Add(b.AddComponent<Button>());
            ls.levelNoText.Add(b.CreateChild("Number").AddComponent<Text>());
        }
        menu.SetActive(true);
        return ls;
    }

    /// <summary>
    /// Gives one letter per button: o for open, x for locked. Button, number and sprite must all
    /// agree; a half-changed button gives "?", which matches no expected string.
    /// </summary>
    private static string Faces(LevelSelection ls) =>
        string.Concat(ls.levelButton.Select((b, i) =>
        {
            bool open = b.enabled && ls.levelNoText[i].enabled && b.GetComponent<Image>()!.sprite == Unlock;
            bool locked = !b.enabled && !ls.levelNoText[i].enabled && b.GetComponent<Image>()!.sprite == Lock;
            return open ? "o" : locked ? "x" : "?";
        }));

    /// <summary>
    /// The open count is the counter plus one, held between 1 and 21: 5 opens 6, while 20 and 21
    /// both open 21. The largest integer checks that adding one does not wrap round and lock the
    /// list.
    /// </summary>
    [Theory]
    [InlineData("Scene1", "Stage1Level", 0, 1)]
    [InlineData("Scene1", "Stage1Level", 5, 6)]
    [InlineData("Scene2", "Stage2Level", 20, 21)]
    [InlineData("Scene3", "Stage3Level", 21, 21)]
    [InlineData("Scene1", "Stage1Level", -1, 1)]            // a damaged negative counter: level 1 stays open
    [InlineData("Scene2", "Stage2Level", int.MinValue, 1)]
    [InlineData("Scene1", "Stage1Level", int.MaxValue, 21)]
    public void Buttons_open_up_to_one_past_the_completed_levels(string scene, string key, int counter, int open)
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt(key, counter);
        PlayerPrefs.SetInt(key == "Stage1Level" ? "Stage2Level" : "Stage1Level", 9); // other stages do not count
        var ls = Chooser(out _);
        ls.SceneLocking(scene);
        Assert.Equal(new string('o', open) + new string('x', 21 - open), Faces(ls));
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData(null)]
    [InlineData("scene1")]
    public void Other_names_leave_the_buttons_as_they_were(string? scene)
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("Stage1Level", 2);
        var ls = Chooser(out _);
        ls.SceneLocking("Scene1");
        string before = Faces(ls);
        // A counter of 10 would open 11 buttons instead of 3, so a refresh by mistake would show.
        // The "scene1" case makes the name match case-sensitive.
        PlayerPrefs.SetInt("Stage1Level", 10);
        ls.SceneLocking(scene);
        Assert.Equal(before, Faces(ls));
    }

    [Fact]
    public void Level_stores_the_number_shows_loading_starts_the_load_then_asks_for_an_interstitial()
    {
        using var host = new TestHost();
        SceneManager.Register("Scene2", 4, _ => new GameObject("Stage"));
        MenuManager.Scene = "Scene2";
        var ls = Chooser(out var probe);
        bool loadingWhenAsked = false;
        // Records whether the load was already running when the ad was requested. Together with
        // the probe's snapshot this fixes the order: number stored, panel, load, request.
        AdsManager.Instance.RequestRecorded += _ => loadingWhenAsked = SceneManager.isLoading;

        ls.Level(4);
        Assert.Equal(("LoadingPanel", 4, false, 0), Assert.Single(probe.calls));
        Assert.True(loadingWhenAsked);
        Assert.Equal("GamePlay_Int", Assert.Single(AdsManager.Instance.Requests).Placement);
        // The load finishes only after further steps, and the chosen number must survive the scene
        // change for the stage to read it.
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Scene2", 20));
        Assert.Equal(4, LevelSelection.LevelNo);
    }

    [Fact]
    public void Level_number_starts_at_one_and_the_stage_at_Scene1()
    {
        // Both values are static and another test changes them, so this relies on a new TestHost
        // putting the starting values back.
        using var host = new TestHost();
        Assert.Equal(1, LevelSelection.LevelNo);
        Assert.Equal("Scene1", MenuManager.Scene);
    }
}
