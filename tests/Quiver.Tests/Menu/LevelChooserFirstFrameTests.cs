using Quiver.Engine;
using Quiver.Menu;
using Quiver.Progress;
using Quiver.Tests.Support;

namespace Quiver.Tests.Menu;

/// <summary>The level chooser is right from the moment it shows, not a frame later.</summary>
public class LevelChooserFirstFrameTests
{
    [Fact]
    public void As_it_opens_each_level_shows_its_own_lock_and_stars()
    {
        // Stage 1: levels 1–3 completed, level 2 with two stars; level 4 open; 5 on locked.
        using var host = TestHost.StartIn("Menu", prefsJson:
            """{"version":1,"values":{"Stage1Level":{"int":3},"Stars.Scene1.2":{"int":2},"LastRewarded":{"text":"99999999999999999"}}}""");
        host.Step(3);
        var menu = MenuManager.Instance;
        menu.Panel("ScenePanel");
        host.Step(3);
        menu.SceneSlection("Scene1"); // shows the chooser; no frame has run since

        var buttons = LevelSelection.Instance.levelButton;
        for (int i = 0; i < 6; i++)
        {
            var b = buttons[i].transform;
            bool locked = i >= 4;
            Assert.Equal(locked, b.Find("LevelLock")!.gameObject.activeSelf);
            var stars = Enumerable.Range(1, 3).Select(k => b.Find("Star" + k)!.gameObject).ToList();
            Assert.Equal(i == 1, stars.All(s => s.activeSelf));
            if (i != 1) Assert.True(stars.All(s => !s.activeSelf), $"level {i + 1} shows stars it never earned");
        }
    }
}
