using System.Globalization;
using Quiver.Engine;
using Quiver.Data;
using Quiver.Menu;
using Quiver.Tests.Support;

namespace Quiver.Tests.Menu;

/// <summary>
/// The real menu scene in a headless run, entered the way the game enters it (first scene, then "Menu"),
/// with a wall clock the test controls and optional stored values and settings file.
/// </summary>
internal sealed class MenuSceneHost : IDisposable
{
    public readonly TestHost Host;
    /// <summary>Local wall-clock ticks the daily reward reads.</summary>
    public ulong Now = (ulong)new DateTime(2026, 3, 1, 12, 0, 0).Ticks;

    public MenuSceneHost(string? prefsJson = null, string? settingsJson = null)
    {
        Host = new TestHost(prefsJson: prefsJson);
        if (settingsJson != null) File.WriteAllText(Path.Combine(Host.DataDir, GameSettings.FileName), settingsJson);
        DailyReward.Clock = () => Now;
        GameApp.Start(new GameOptions { StartScene = GameScenes.MenuName, DataDir = Host.DataDir });
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.MenuName, 2000));
        Host.Step(2);
    }

    public MenuManager Menu => MenuManager.Instance;
    public DailyReward Daily => TestHost.Get<DailyReward>("MenuManager");

    public void AdvanceSeconds(double s) => Now += (ulong)(s * TimeSpan.TicksPerSecond);

    /// <summary>Clicks a button and lets the panel it opens start (its behaviours start on the next frame).</summary>
    public void Open(string button)
    {
        Host.Click(button);
        Host.Step(2);
    }

    /// <summary>The panels shown now, by name, in a fixed order.</summary>
    public string Shown()
    {
        var m = Menu;
        var all = new (string name, GameObject? go)[]
        {
            ("MenuPanel", m.MenuPanel), ("InventoryPanel", m.InventoryPanel), ("ScenePanel", m.ScenePanel),
            ("LevelSelectionPanel", m.LevelSelectionPanel), ("UpperBar", m.UpperBar), ("LoadingPanel", m.LoadingPanel),
            ("QuitPanel", m.QuitPanel), ("DailyRewardPanel", m.DailyRewardPanel),
        };
        return string.Join(",", all.Where(p => p.go!.activeSelf).Select(p => p.name));
    }

    /// <summary>Shows exactly the named panels.</summary>
    public void Show(string panels)
    {
        var wanted = panels.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var m = Menu;
        foreach (var go in new[] { m.MenuPanel, m.InventoryPanel, m.ScenePanel, m.LevelSelectionPanel, m.UpperBar, m.LoadingPanel, m.QuitPanel, m.DailyRewardPanel })
            go!.SetActive(wanted.Contains(go.name));
        Host.Step();
    }

    public static string Prefs(params (string key, object value)[] values) =>
        "{\"version\":1,\"values\":{" + string.Join(",", values.Select(v => "\"" + v.key + "\":" + (v.value is int i
            ? "{\"int\":" + i.ToString(CultureInfo.InvariantCulture) + "}"
            : "{\"text\":\"" + v.value + "\"}"))) + "}}";

    /// <summary>A claim made <paramref name="secondsAgo"/> before the fixture's clock, as stored text.</summary>
    public static string ClaimedAgo(double secondsAgo) =>
        ((ulong)(new DateTime(2026, 3, 1, 12, 0, 0).Ticks - (long)(secondsAgo * TimeSpan.TicksPerSecond))).ToString(CultureInfo.InvariantCulture);

    public void Dispose() => Host.Dispose();
}
