/*
 * Runs the Sandbox scene through the real frame loop and checks what a player would see and cause
 * there: the built range, the moving slider, the control buttons, shooting, and the card carousel.
 * Each test starts its own host, which resets the engine and steps frames until the scene is
 * active, then sends pointer input and reads the resulting state back from the live objects. Those
 * objects sit in the static World.Current, so a host must be running before anything is looked up,
 * and tests cannot overlap.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Tests.Support;
using Quiver.Scenes.Stage;
using Quiver.Art;
using Quiver.Tools;
using Quiver.Play;
using Quiver.Widgets;

namespace Quiver.Tests.Tools;

public class SandboxSceneTests
{
    /// <summary>
    /// Takes at most one T per object, since GetComponent returns a single match, and includes
    /// inactive objects, so callers that care about visibility must filter. The array is a
    /// snapshot: call again after stepping.
    /// </summary>
    private static T[] All<T>() where T : class =>
        World.Current.Objects.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<T>()).OfType<T>().ToArray();

    [Fact]
    public void Builds_a_lit_range_with_every_facility()
    {
        using var host = TestHost.StartIn("Sandbox");
        host.Step(30);
        Assert.NotNull(Camera.main);
        Assert.InRange(Camera.main!.fieldOfView, 50f, 70f);
        Assert.Single(All<Light>());
        Assert.Equal(10, TestHost.Obj("Target").GetComponentsInChildren<TargetRing>().Length);
        Assert.Contains(All<PlaneCollider>(), c => c.gameObject.layer == SandboxScene.GroundLayer);
        Assert.Single(All<ScrollRect>());
        Assert.True(All<Button>().Length >= 6);
        Assert.Contains(All<Image>(), i => i.type == ImageType.Filled);
        Assert.Contains(All<Canvas>(), c => c.renderMode == RenderMode.ScreenSpaceOverlay);
        Assert.True(TestHost.Get<AudioSource>("Camera").isPlaying, "music plays");
        // Every sprite shown is painted.
        Assert.All(All<Image>().Where(i => i.sprite != null), i => Assert.Contains(i.sprite!.pixels, b => b != 0));
    }

    [Fact]
    public void The_slider_moves_until_its_button_stops_it()
    {
        using var host = TestHost.StartIn("Sandbox");
        var slider = TestHost.Obj("Slider");
        Assert.True(slider.GetComponent<Animation>()!.isPlaying);
        var x0 = slider.transform.localPosition.X;
        host.Run(0.5f);
        Assert.NotEqual(x0, slider.transform.localPosition.X);

        host.Click("SliderButton");
        Assert.Equal("Move target", TestHost.Get<Button>("SliderButton").GetComponentInChildren<Text>()!.text);
        // Read only after Click has returned, because Click itself runs three frames (hover,
        // press, release) and the slider may still move during them.
        var stopped = slider.transform.localPosition.X;
        host.Run(0.5f);
        Assert.Equal(stopped, slider.transform.localPosition.X);

        host.Click("SliderButton");
        host.Run(0.3f);
        Assert.NotEqual(stopped, slider.transform.localPosition.X);
    }

    [Fact]
    public void Buttons_toggle_blur_and_fire_a_burst_with_a_click_sound()
    {
        using var host = TestHost.StartIn("Sandbox");
        var blur = TestHost.Get<MotionBlur>("Camera");
        Assert.False(blur.enabled);
        host.Click("BlurButton");
        Assert.True(blur.enabled);
        Assert.Same(GameSounds.Click, UIKit.UISource.lastOneShot);
        host.Click("BlurButton");
        Assert.False(blur.enabled);

        // Counted beforehand because bursts may already be alive; only a rise in the number of
        // active ones with living particles proves the button fired.
        int bursts = All<ParticleBurst>().Count(p => p.gameObject.activeInHierarchy && p.aliveCount > 0);
        host.Click("BurstButton");
        Assert.True(All<ParticleBurst>().Count(p => p.gameObject.activeInHierarchy && p.aliveCount > 0) > bursts);
    }

    [Fact]
    public void Clicking_the_gold_scores_ten_with_a_popup_that_rises_fades_and_goes()
    {
        using var host = TestHost.StartIn("Sandbox");
        host.Step(5);
        var centre = TestHost.Obj("Target").transform.position;
        var screen = Camera.main!.WorldToScreenPoint(centre);
        TestHost.PointerAt(new Vector2(screen.X, screen.Y));
        host.Step();
        Input.SetKey(KeyCode.Mouse0, true);
        host.Step();
        // No frame has seen this release yet: the score and popup checked next come from the press
        // frame alone, and the first frame of the later Run consumes the release.
        Input.SetKey(KeyCode.Mouse0, false);

        // Single fails on no popup as well as on two, so one press must score exactly once. The
        // reference is kept because All skips the popup once it is destroyed.
        var popup = All<FloatingText>().Single();
        var text = popup.label!;
        Assert.Equal("+10", text.text);
        Assert.Equal("10", TestHost.TextOf("Score"));
        Assert.Equal(RenderMode.WorldSpace, popup.GetComponent<Canvas>()!.renderMode);
        Assert.Contains(All<ParticleBurst>(), p => p.aliveCount > 0);
        float y0 = popup.transform.position.Y;
        host.Run(0.9f);
        Assert.True(popup.transform.position.Y > y0);
        Assert.True(text.color.a < 1f);
        host.Run(0.5f);
        Assert.True(popup.gameObject.IsDestroyed);
    }

    [Fact]
    public void Clicking_the_panel_does_not_shoot_through_it()
    {
        using var host = TestHost.StartIn("Sandbox");
        // Sends the same left-button press that scores on the target, but over the panel's title,
        // so an empty popup list and a zero score show the interface kept it.
        host.Click("ControlsTitle");
        Assert.Empty(All<FloatingText>());
        Assert.Equal("0", TestHost.TextOf("Score"));
    }

    [Fact]
    public void The_carousel_settles_on_the_next_card_after_a_swipe()
    {
        using var host = TestHost.StartIn("Sandbox");
        var snap = TestHost.Get<CarouselSnap>("Carousel");
        Assert.Equal(0, snap.page);
        // Ten moves of 26 pixels to the left, one per frame, then a release; the 1.5 seconds that
        // follow give the snap time to settle.
        host.Drag(TestHost.Obj("Carousel"), new Vector2(-260, 0));
        host.Run(1.5f);
        Assert.Equal(1, snap.page);
        // Compared to one decimal place, so a tiny remainder of the settling motion does not fail
        // the test.
        Assert.Equal(snap.list!.PositionOf(1), snap.list.content.anchoredPosition.X, 1);
        Assert.Same(GameSprites.PageDot(true), TestHost.Get<Image>("Dot1").sprite);
        Assert.Same(GameSprites.PageDot(false), TestHost.Get<Image>("Dot0").sprite);
    }
}
