/*
 * Walks one headless game from the splash through the Loading scene to the menu, then starts a
 * second one in a stage, and turns each loading screen it meets into a string. The strings are
 * gathered in order and must all be equal, so a screen that drifts in one measured property shows
 * up as a second distinct string.
 */
using Quiver.Data;
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Play;
using Quiver.Tests.Support;

namespace Quiver.Tests.Scenes;

/// <summary>Every loading screen of the game, from the splash to a stage's, looks like every other.</summary>
public class LoadingLookTests
{
    // What makes the look: the backdrop's colours, the caption, the bar's fill and where the bar sits on the screen.
    private static string Look(GameObject screen)
    {
        var images = screen.GetComponentsInChildren<Image>(true);
        // Only the first pixel of the first and last rows is sampled, enough to tell two vertical
        // gradients apart by their end colours.
        var backdrop = images.First(i => i.gameObject.name == "Backdrop").sprite!;
        var bar = images.First(i => i.gameObject.name == "Fill" && i.transform.parent!.gameObject.name == "LoadingBar");
        var caption = screen.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == "Caption");
        // Measures the bar's parent, not the fill, so the progress shown at that moment does not
        // enter the comparison.
        var at = UILayout.ScreenRect(bar.transform.parent!.gameObject.GetComponent<RectTransform>()!);
        return $"{backdrop.GetPixel(0, 0)} {backdrop.GetPixel(0, backdrop.height - 1)} | {caption.text} {caption.color} | {bar.sprite!.name} | {at.center} {at.width}x{at.height}";
    }

    [Fact]
    public void The_splash_the_screen_before_the_menu_and_the_loading_panels_share_one_look()
    {
        var looks = new List<(string where, string look)>();
        // The braces dispose this host before the stage's host is started below.
        using (var host = new TestHost(new GameOptions { Seed = 2 }))
        {
            host.Step(3);
            looks.Add(("splash", Look(TestHost.Obj("SplashCanvas"))));
            Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Loading", 600));
            host.Step(2);
            looks.Add(("before the menu", Look(TestHost.Obj("LoadingCanvas"))));
            Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Menu", 600));
            host.Step(2);
            MenuManager.Instance.Panel("LoadingPanel");
            host.Step(2);
            looks.Add(("menu's panel", Look(MenuManager.Instance.LoadingPanel!)));
        }
        using (var host = TestHost.StartIn("Scene1"))
        {
            host.Step(2);
            GameManger.Instance.Panel("LoadingPanel");
            host.Step(2);
            looks.Add(("stage's panel", Look(GameManger.Instance.LoadingPanel)));
        }
        // On failure the message lists every screen with its look, so the odd one can be read off
        // directly.
        Assert.True(looks.Select(l => l.look).Distinct().Count() == 1, string.Join("\n", looks.Select(l => l.where + ": " + l.look)));
    }
}
