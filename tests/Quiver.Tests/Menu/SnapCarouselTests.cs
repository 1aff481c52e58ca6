/*
 * Exercises SceneScrollSnapRect through CarouselFixture: page layout, the choice made on release,
 * the glide, page marks, sound, and odd or missing settings. A page change sets CurrentPage at
 * once and the container follows over later frames, so tests read the page right after the call
 * but step the host before reading the final position. A drag runs OnBeginDrag, OnDrag, OnEndDrag
 * in that order; the first stops a running glide and the last picks the page to go to.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Tests.Support;

namespace Quiver.Tests.Menu;

/// <summary>
/// Sideways, page i of n rests with the container at ((n - 1) / 2 - i) * width. Three pages of 400
/// give 400, 0 and -400, and five give 800 down to -800; the positions asserted below follow from
/// this. Upright, the sign is reversed.
/// </summary>
public class SnapCarouselTests
{
    /// <summary>
    /// Sets both flags, because a ScrollRect with both directions on, or neither, makes the
    /// carousel warn and fall back to horizontal.
    /// </summary>
    private static void Vertical(ScrollSnapRectBase c, Transform _)
    {
        var s = c.GetComponent<ScrollRect>()!;
        s.horizontal = false;
        s.vertical = true;
    }

    [Theory]
    // pages, width, height, vertical, container size, container at page 0, page placements (one axis)
    [InlineData(3, 400f, 300f, false, 1200, 400, new[] { -400, 0, 400 })]
    [InlineData(3, 399.7f, 300f, false, 1197, 399, new[] { -399, 0, 399 })]
    [InlineData(2, 300f, 200f, false, 600, 150, new[] { -150, 150 })]
    [InlineData(3, 400f, 300f, true, 900, -300, new[] { 300, 0, -300 })]
    public void Pages_are_laid_out_edge_to_edge_in_whole_units(int pages, float width, float height, bool vertical,
        int size, int startAt, int[] placed)
    {
        // Fractions of a unit are dropped before anything is multiplied: a width of 399.7 becomes
        // 399, so three pages take 1197 rather than 1199.
        using var f = CarouselFixture.Start<SceneScrollSnapRect>(pages, width, height, configure: vertical ? Vertical : null);
        var c = f.Carousel;
        Assert.Equal(vertical ? new Vector2(0, size) : new Vector2(size, 0), f.Container.sizeDelta);
        for (int i = 0; i < pages; i++)
        {
            var at = vertical ? new Vector2(0, placed[i]) : new Vector2(placed[i], 0);
            Assert.Equal(at, f.Pages[i].anchoredPosition);
            // The container has to move against a page's own offset to bring it to the middle,
            // hence the negated position.
            Assert.Equal(-at, c._pagePositions[i]);
        }
        Assert.Equal(vertical ? new Vector2(0, startAt) : new Vector2(startAt, 0), f.Container.anchoredPosition);
        // The upper limit of a flick is one whole page along the paging axis, which is why longer
        // drags settle on the nearest page instead.
        Assert.Equal(vertical ? (int)height : (int)width, c._fastSwipeThresholdMaxLimit);
    }

    [Theory]
    // moved (positive: pages moved left/up), seconds since the drag began, page reached (5 pages of 400, resting on page 2)
    [InlineData(150f, 0.2f, 3)]      // flick left: next page although page 2 is still nearest
    [InlineData(-150f, 0.2f, 1)]     // flick right
    [InlineData(150f, 0.299f, 3)]
    [InlineData(150f, 0.3f, 2)]      // too slow: nearest page
    [InlineData(100f, 0.2f, 2)]      // not farther than the distance threshold
    [InlineData(101f, 0.2f, 3)]
    [InlineData(399f, 0.1f, 3)]
    [InlineData(-650f, 0.1f, 0)]     // a page width or more is no flick: nearest wins (a flick would stop at 1)
    [InlineData(960f, 1.0f, 4)]      // slow drag of 2.4 pages ends two pages on
    [InlineData(200f, 1.0f, 2)]      // exactly half way: the lower page wins the tie
    public void A_release_flicks_one_page_or_settles_on_the_nearest(float moved, float seconds, int expected)
    {
        // Page 2 of five rests at 0. A move of -650 puts the container at 650, which is 150 from
        // page 0 and 250 from page 1, so page 0 wins; 960 puts it at -960, nearest to page 4 at
        // -800.
        using var f = CarouselFixture.Start<SceneScrollSnapRect>(5, 400f, prefs: StoredPrefs.Ints(("index", 2)));
        Assert.Equal(2, f.Carousel.CurrentPage);
        Assert.Equal(expected, f.Release(moved, seconds));
    }

    [Theory]
    [InlineData(150f, 0.2f, 1)]   // pages moved up: next page
    [InlineData(-150f, 0.2f, 0)]  // down from page 0: previous, limited to the first
    [InlineData(-20f, 0.2f, 0)]
    public void A_vertical_carousel_measures_the_drag_upwards(float moved, float seconds, int expected)
    {
        using var f = CarouselFixture.Start<SceneScrollSnapRect>(3, 400f, 300f, configure: Vertical);
        int target = f.Release(moved, seconds, horizontal: false);
        f.Carousel.LerpToPage(target);
        // The page is read after LerpToPage, not from the target, so a step back from page 0 is
        // judged by where the carousel ends up.
        Assert.Equal(expected, f.Carousel.CurrentPage);
    }

    [Fact]
    public void A_glide_closes_a_sixth_of_the_gap_per_frame_and_lands_exactly()
    {
        using var f = CarouselFixture.Start<SceneScrollSnapRect>(3, 400f);
        // Leftover scroll speed is planted here so that the check below can show NextScreen
        // clearing it.
        f.Scroll.velocity = new Vector2(-3000, 0);
        f.Carousel.NextScreen();
        Assert.True(f.Carousel.IsGliding);
        Assert.Equal(Vector2.Zero, f.Scroll.velocity);
        f.Host.Step();
        // The gap from 400 to 0 shrinks by a sixth, 66.67, leaving 333.33 after one frame.
        Assert.Equal(400f - 400f / 6f, f.X, 2);
        float last = f.X;
        int frames = 0;
        // The frame cap turns a glide that never ends into a failed assertion instead of a hang.
        while (f.Carousel.IsGliding && frames++ < 200)
        {
            f.Host.Step();
            Assert.True(f.X < last || !f.Carousel.IsGliding, "the glide must only move towards its page");
            Assert.True(f.X >= 0f, "no overshoot");
            last = f.X;
        }
        Assert.False(f.Carousel.IsGliding);
        Assert.Equal(0f, f.X);
        Assert.Equal(Vector2.Zero, f.Scroll.velocity);
    }

    [Fact]
    public void At_time_scale_zero_the_glide_waits_while_flick_timing_still_runs_on_real_time()
    {
        using var f = CarouselFixture.Start<SceneScrollSnapRect>(3, 400f);
        Time.timeScale = 0f;
        f.Carousel.NextScreen();
        f.Host.Step(30);
        Assert.Equal(400f, f.X);
        Assert.True(f.Carousel.IsGliding);
        f.Carousel.OnBeginDrag(new PointerEventData());
        Assert.False(f.Carousel.IsGliding);
        f.Carousel.OnDrag(new PointerEventData());
        f.Host.Step(6); // 0.1 s of real time
        // The move of 150 in 0.1 s passes as a flick. CurrentPage is already 1 although the
        // container never left 400, so one page back is 0.
        f.Container.anchoredPosition += new Vector2(150, 0);
        f.Carousel.OnEndDrag(new PointerEventData());
        Assert.Equal(0, f.Carousel.CurrentPage); // a flick right from page 1
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_pointer_flick_through_the_window_moves_one_page_and_the_glide_wins_over_inertia()
    {
        using var f = CarouselFixture.Start<SceneScrollSnapRect>(3, 400f);
        f.Scroll.inertia = true;
        // ScreenScale turns canvas units into screen pixels. A drag of 200 is over the threshold
        // of 100 and under the page width of 400; settling from half way would pick page 0, so
        // reaching page 1 shows the flick.
        f.Host.Drag(f.Carousel.gameObject, new Vector2(-200f * Canvas.ScreenScale, 0), frames: 6);
        Assert.Equal(1, f.Carousel.CurrentPage);
        Assert.True(f.Host.RunUntil(() => !f.Carousel.IsGliding, 120));
        Assert.Equal(0f, f.X);
        // Extra frames after landing would reveal any inertia still pushing the container.
        f.Host.Step(10);
        Assert.Equal(0f, f.X);
    }

    [Fact]
    public void A_new_touch_stops_the_glide_where_it_is_and_the_release_picks_from_there()
    {
        using var f = CarouselFixture.Start<SceneScrollSnapRect>(3, 400f);
        f.Carousel.LerpToPage(2);
        f.Host.Step(10);
        float x = f.X;
        // Ten frames at a sixth each leave about 129 of the 800 gap, so the container stands near
        // -271.
        Assert.InRange(x, -400f, 0f); // past page 1 on the way to page 2
        f.Carousel.OnBeginDrag(new PointerEventData());
        f.Host.Step(5);
        Assert.Equal(x, f.X);
        f.Carousel.OnDrag(new PointerEventData());
        // No movement over a full second cannot be a flick, so the nearest page must be chosen.
        Assert.Equal(f.Carousel.GetNearestPage(), f.Release(0f, 1f));
    }

    [Fact]
    public void Page_marks_follow_the_nearest_page_during_the_glide()
    {
        using var f = CarouselFixture.Start<SceneScrollSnapRect>(3, 400f, configure: (c, canvas) =>
            Quiver.Art.CarouselKit.AddPageMarks(c, canvas, Quiver.Art.UIKit.Bottom, new Vector2(0, 40)));
        var marks = f.Carousel.pageSelectionIcons!.transform;
        Sprite? Mark(int i) => marks.GetChild(i).gameObject.GetComponent<Image>()!.sprite;
        Assert.Same(f.Carousel.selectedPage, Mark(0));
        f.Carousel.LerpToPage(2);
        Assert.Same(f.Carousel.selectedPage, Mark(0)); // marks move with the strip, not with the announcement
        bool sawMiddle = false;
        // Sampled on each frame because the middle page is nearest only in passing, from about the
        // second to the seventh frame of this glide.
        while (f.Carousel.IsGliding) { f.Host.Step(); sawMiddle |= Mark(1) == f.Carousel.selectedPage; }
        Assert.True(sawMiddle);
        Assert.Same(f.Carousel.selectedPage, Mark(2));
        Assert.Same(f.Carousel.unselectedPage, Mark(0));
        Assert.Same(f.Carousel.unselectedPage, Mark(1));
    }

    [Theory]
    [InlineData("count differs", "Different count of pages and selection icons - will not show page selection")]
    [InlineData("mark without image", "Page selection icon at position 1 is missing Image component")]
    [InlineData("both directions", "Confusing setting of horizontal/vertical direction. Default set to horizontal.")]
    [InlineData("no direction", "Confusing setting of horizontal/vertical direction. Default set to horizontal.")]
    public void Odd_settings_warn_and_the_carousel_still_pages(string situation, string warning)
    {
        using var f = CarouselFixture.Start<SceneScrollSnapRect>(3, 400f, configure: (c, canvas) =>
        {
            var s = c.GetComponent<ScrollRect>()!;
            // Both flags get the same value, true for "both directions" and false for "no
            // direction"; returning here leaves the carousel without marks.
            if (situation is "both directions" or "no direction") { s.horizontal = situation == "both directions"; s.vertical = s.horizontal; return; }
            var row = Quiver.Art.CarouselKit.AddPageMarks(c, canvas, Quiver.Art.UIKit.Bottom, default);
            // The extra image makes four marks for three pages.
            if (situation == "count differs") { Quiver.Art.UIKit.Image(row.transform, null, Quiver.Art.UIKit.Center, Vector2.One, default, null, "Extra"); return; }
            // Marks made by hand, the middle one a bare element with no picture.
            var hand = Quiver.Art.UIKit.Group(canvas, "HandMarks", Quiver.Art.UIKit.Bottom, new Vector2(90, 20));
            for (int i = 0; i < 3; i++)
            {
                if (i == 1) { var bare = new GameObject("Bare"); bare.transform.SetParent(hand.transform, false); bare.AddComponent<RectTransform>(); }
                else Quiver.Art.UIKit.Image(hand.transform, null, Quiver.Art.UIKit.Center, Vector2.One, default, null, "Mark" + i);
            }
            c.pageSelectionIcons = hand.gameObject;
        });
        Assert.Contains(f.Host.Log, l => l.type == LogType.Warning && l.text == warning);
        Assert.True(f.Carousel._horizontal);
        f.Carousel.NextScreen();
        Assert.True(f.Host.RunUntil(() => !f.Carousel.IsGliding));
        Assert.Equal(0f, f.X);
    }

    [Theory]
    [InlineData("no pages")]
    [InlineData("no audio source")]
    [InlineData("no swipe sound")]
    public void Missing_pages_or_sound_make_paging_do_nothing_rather_than_fail(string situation)
    {
        using var f = CarouselFixture.Start<SceneScrollSnapRect>(situation == "no pages" ? 0 : 3, 400f, configure: (c, _) =>
        {
            if (situation == "no audio source") c.Audio = null;
            if (situation == "no swipe sound") c.SwipeSound = null;
        });
        f.Carousel.NextScreen();
        f.Carousel.PreviousScreen();
        // Page 5 does not exist, so the jump must be limited to the last page, or ignored when
        // there are no pages.
        f.Carousel.SetPage(5);
        f.Carousel.OnBeginDrag(new PointerEventData());
        f.Carousel.OnDrag(new PointerEventData());
        f.Carousel.OnEndDrag(new PointerEventData());
        f.Host.Step(30);
        Assert.DoesNotContain(f.Host.Log, l => l.type is LogType.Error or LogType.Exception);
        // With pages: the jump to page 5 stopped on the last page and the release on the spot stayed there.
        Assert.Equal(situation == "no pages" ? 0 : 2, f.Carousel.CurrentPage);
        if (situation != "no pages") { Assert.Equal(-400f, f.X); Assert.Equal("STAGE3", f.Title.text); }
    }

    [Fact]
    public void Every_page_change_plays_the_swipe_once_even_onto_the_same_page()
    {
        using var f = CarouselFixture.Start<SceneScrollSnapRect>(3, 400f, prefs: StoredPrefs.Ints(("index", 2)));
        var audio = f.Carousel.Audio!;
        // Counted from here, so that plays during opening do not matter.
        int before = audio.playCount;
        f.Carousel.NextScreen(); // on the last page: stays, still announced
        Assert.Equal(2, f.Carousel.CurrentPage);
        Assert.Equal(before + 1, audio.playCount);
        Assert.Same(f.Carousel.SwipeSound, audio.lastOneShot);
        f.Carousel.SetPage(0); // a jump is silent
        Assert.Equal(before + 1, audio.playCount);
    }
}
