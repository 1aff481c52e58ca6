using System.Numerics;
using Quiver.Art;
using Quiver.Engine;
using Quiver.Menu;
using Quiver.Tests.Support;

namespace Quiver.Tests.Menu;

/// <summary>Carousels and the keyboard focus: with the focus on a page the arrows page it, and the focus goes along.</summary>
public class CarouselFocusTests
{
    private static CarouselFixture WithButtons() => CarouselFixture.Start<SceneScrollSnapRect>(3, 400f, configure: (c, canvas) =>
    {
        UIKit.Button(TestHost.Obj("Face0").transform, "PLAY", ButtonColor.Green, UIKit.Bottom, new Vector2(120, 50), default, null, 20, "Play1");
        UIKit.Button(canvas, "BELOW", ButtonColor.Blue, UIKit.Center, new Vector2(200, 60), new Vector2(0, -250), null, 20, "Below");
    });

    private static string? Focused => EventSystem.current.focus.visible ? EventSystem.current.focus.focused?.name : null;

    [Fact]
    public void Arrows_page_the_carousel_holding_the_focus_and_the_focus_follows_then_moves_on_at_the_end()
    {
        using var f = WithButtons();
        EventSystem.current.focus.Focus(TestHost.Get<Button>("Play1"));
        f.Host.Tap(KeyCode.RightArrow);
        Assert.Equal(1, f.Carousel.CurrentPage);
        Assert.Equal("Play2", Focused);                  // a locked stage's button: it holds the focus but takes no press
        f.Host.Tap(KeyCode.Return);
        Assert.Equal(1, f.Carousel.CurrentPage);
        f.Host.Step(60); // the glide ends; the focus stays on the page that came into view
        Assert.Equal("Play2", Focused);
        f.Host.Tap(KeyCode.RightArrow);
        f.Host.Tap(KeyCode.RightArrow);                  // last page: nothing further that way
        Assert.Equal(2, f.Carousel.CurrentPage);
        Assert.Equal("Play3", Focused);
        f.Host.Tap(KeyCode.DownArrow);
        Assert.Equal("Below", Focused);
        f.Host.Tap(KeyCode.LeftArrow);                    // focus outside the carousel: it stays on its page
        Assert.Equal(2, f.Carousel.CurrentPage);
    }

    [Fact]
    public void With_the_focus_hidden_the_arrows_page_the_carousel_under_the_pointer_and_show_no_focus()
    {
        using var f = WithButtons();
        TestHost.PointerAt(UILayout.ScreenRect(f.Carousel.GetComponent<RectTransform>()!).center);
        f.Host.Step();
        f.Host.Tap(KeyCode.RightArrow);
        Assert.Equal(1, f.Carousel.CurrentPage);
        Assert.Null(Focused);
    }
}
