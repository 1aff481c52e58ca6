using System.Numerics;
using Quiver.Art;
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Tests.Support;

namespace Quiver.Tests.Menu;

public class StageCarouselTests
{
    [Theory]
    // stored "index" (null: absent), page shown and told to the menu, title, current stage
    [InlineData(null, 0, "STAGE1", "Scene1")]
    [InlineData(1, 1, "STAGE2", "Scene2")]
    [InlineData(2, 2, "STAGE3", "Scene3")]
    [InlineData(7, 2, "STAGE3", "Scene3")]   // beyond the stages: the menu hears the page the view stands on
    [InlineData(-3, 0, "STAGE1", "Scene1")]
    public void The_stage_chooser_opens_on_the_stored_page_and_tells_the_menu_that_page(int? stored, int page, string title, string scene)
    {
        MenuManager.Scene = "Scene2";
        using var f = CarouselFixture.Start<SceneScrollSnapRect>(3, 400f,
            prefs: stored is { } s ? StoredPrefs.Ints(("index", s), ("Stage1Level", 9), ("Stage2Level", 9)) : null);
        Assert.Equal(page, f.Carousel.CurrentPage);
        Assert.Equal(title, f.Title.text);
        Assert.Equal(scene, MenuManager.Scene);
        // Opening the chooser never rewrites what was stored.
        Assert.Equal(stored ?? 0, PlayerPrefs.GetInt("index", 0));
        Assert.Equal(stored.HasValue, PlayerPrefs.HasKey("index"));
    }

    [Fact]
    public void Moving_to_a_stage_stores_the_page_before_the_menu_is_told()
    {
        using var f = CarouselFixture.Start<SceneScrollSnapRect>(3, 400f, prefs: StoredPrefs.Ints(("index", 2), ("Stage1Level", 6)));
        // The menu's refresh ends by logging stage 1's progress ("6"): what "index" holds at that moment is
        // what the carousel stored before it told the menu.
        var indexWhenTold = new List<int>();
        void Spy(LogType _, string line) { if (line == "6") indexWhenTold.Add(PlayerPrefs.GetInt("index", -1)); }
        Debug.logEnabled = true;
        Debug.LineWritten += Spy;
        try { f.Carousel.LerpToPage(0); }
        finally { Debug.LineWritten -= Spy; }
        Assert.Equal(new[] { 0 }, indexWhenTold);
        Assert.Equal("STAGE1", f.Title.text);
        Assert.Equal("Scene1", MenuManager.Scene);
        Assert.Equal("6/21", f.Progress.text);
    }

    [Theory]
    // where the pointer is (over the left carousel, the right one, or neither), input, page of left and right afterwards
    [InlineData("left", "right arrow", 1, 0)]
    [InlineData("left", "wheel down", 1, 0)]
    [InlineData("right", "wheel down", 0, 1)]
    [InlineData("right", "left arrow", 0, 0)]
    [InlineData("neither", "right arrow", 0, 0)]   // two carousels and the pointer over neither: nothing pages
    [InlineData("left", "up arrow", 0, 0)]        // a sideways carousel ignores the vertical keys
    public void Keys_and_the_wheel_page_the_carousel_under_the_pointer(string pointer, string input, int left, int right)
    {
        using var f = CarouselFixture.Start<SceneScrollSnapRect>(3, 400f, offset: new Vector2(-300, 0),
            configure: (c, canvas) =>
            {
                var other = CarouselKit.Create<SceneScrollSnapRect>(canvas, UIKit.Center, new Vector2(400, 300), new Vector2(300, 0), "Other");
                for (int i = 0; i < 3; i++) UIKit.Image(CarouselKit.AddPage(other, "P" + i).transform, null, UIKit.Center, new Vector2(380, 280), default, Color.white);
            });
        var other = TestHost.Get<SceneScrollSnapRect>("Other");
        f.Host.Step();
        var at = pointer switch
        {
            "left" => UILayout.ScreenRect(f.Carousel.GetComponent<RectTransform>()!).center,
            "right" => UILayout.ScreenRect(other.GetComponent<RectTransform>()!).center,
            _ => new Vector2(2, 2),
        };
        TestHost.PointerAt(at);
        f.Host.Step();
        switch (input)
        {
            case "wheel down": Input.SetScroll(-1f); f.Host.Step(); break;
            case "right arrow": f.Host.Tap(KeyCode.RightArrow); break;
            case "left arrow": f.Host.Tap(KeyCode.LeftArrow); break;
            case "up arrow": f.Host.Tap(KeyCode.UpArrow); break;
        }
        Assert.Equal(left, f.Carousel.CurrentPage);
        Assert.Equal(right, other.CurrentPage);
    }

    [Fact]
    public void With_one_carousel_on_screen_the_keys_page_it_wherever_the_pointer_is()
    {
        using var f = CarouselFixture.Start<SceneScrollSnapRect>(3, 400f);
        TestHost.PointerAt(new Vector2(2, 2));
        f.Host.Tap(KeyCode.RightArrow);
        f.Host.Tap(KeyCode.RightArrow);
        Assert.Equal(2, f.Carousel.CurrentPage);
        f.Carousel.gameObject.SetActive(false);
        f.Host.Tap(KeyCode.LeftArrow);
        Assert.Equal(2, f.Carousel.CurrentPage);
    }
}

/// <summary>The stage chooser's carousel in the real menu: its neighbours peeking in, its end arrows.</summary>
public class StageCarouselLookTests
{
    [Fact]
    public void The_neighbours_peek_in_faded_and_an_end_arrow_is_dimmed_but_still_answers()
    {
        using var m = new MenuSceneHost(MenuSceneHost.Prefs(("LastRewarded", MenuSceneHost.ClaimedAgo(5)), ("Stage1Level", 9)));
        m.Host.Click("PlayButton");
        m.Host.Step(3);
        var carousel = TestHost.Get<SceneScrollSnapRect>("StageCarousel");
        float Alpha(string arrow) => ((Image)TestHost.Get<Button>(arrow).targetGraphic!).color.a;
        var page2 = TestHost.Obj("StagePage2");
        var clip = UILayout.ScreenRect(TestHost.Get<RectTransform>("StageCarouselClip"));
        var neighbour = UILayout.ScreenRect(page2.GetComponent<RectTransform>()!);
        // the second stage's card shows in part beside the first, faded and smaller
        Assert.True(neighbour.xMin < clip.xMax && neighbour.xMin > UILayout.ScreenRect(carousel.GetComponent<RectTransform>()!).xMax - 1,
            $"neighbour {neighbour} clip {clip}");
        Assert.Equal(0.5f, page2.GetComponent<CanvasGroup>()!.alpha, 2);
        Assert.Equal(1f, TestHost.Obj("StagePage1").GetComponent<CanvasGroup>()!.alpha, 2);
        Assert.True(Alpha("PrevButton") < 0.5f && Alpha("NextButton") == 1f);

        m.Host.Click("NextButton");
        m.Host.Click("NextButton");
        m.Host.Run(1f);
        Assert.Equal(2, carousel.CurrentPage);
        Assert.True(Alpha("NextButton") < 0.5f && Alpha("PrevButton") == 1f);
        // dimmed, it still does what the carousel says a press on the last page does: the menu is told again
        MenuManager.Scene = "Scene1";
        m.Host.Click("NextButton");
        Assert.Equal("Scene3", MenuManager.Scene);
    }
}
