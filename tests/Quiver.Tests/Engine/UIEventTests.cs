/*
 * Drives UI buttons and scroll lists through simulated pointer input and checks where presses and
 * drags end up. NewCanvas, Element and NewButton build small object trees, and ScrollList
 * assembles a masked list from the same parts. Button listeners append a name to a list owned by
 * the test, so that list tells which button was clicked and how often. A test creates its host
 * before it builds objects, and steps it between input changes so that press, move and release
 * fall in separate frames.
 */
using System.Numerics;
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

public class UIEventTests
{
    private static Canvas NewCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// The element's centre ends up at the anchor point plus the offset, because the last argument
    /// of Place sets the middle as pivot. Without an anchor the offset counts from the parent's
    /// middle. The Image gives the pointer something to hit: with its raycastTarget off, a button
    /// built on it gets no click.
    /// </summary>
    private static GameObject Element(string name, Transform parent, Vector2 size, Vector2 offset, Vector2? anchor = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Place(anchor ?? new Vector2(0.5f, 0.5f), size, offset, new Vector2(0.5f, 0.5f));
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// The listener captures the name, so buttons sharing one list can be told apart by what they
    /// add to it.
    /// </summary>
    private static Button NewButton(string name, Transform parent, List<string> clicks, Vector2? size = null, Vector2 offset = default)
    {
        var b = Element(name, parent, size ?? new Vector2(200, 80), offset).AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    [Theory]
    [InlineData("ready", 1)]
    [InlineData("button switched off", 0)]
    [InlineData("not interactable", 0)]
    [InlineData("object inactive", 0)]
    [InlineData("canvas switched off", 0)]
    [InlineData("image catches no pointer", 0)]
    public void A_click_through_the_pointer_reaches_only_a_button_that_takes_presses(string situation, int expected)
    {
        using var host = New();
        var canvas = NewCanvas("Canvas");
        var clicks = new List<string>();
        var button = NewButton("Play", canvas.transform, clicks);
        switch (situation)
        {
            case "button switched off": button.enabled = false; break;
            case "not interactable": button.interactable = false; break;
            case "object inactive": button.gameObject.SetActive(false); break;
            case "canvas switched off": canvas.enabled = false; break;
            case "image catches no pointer": button.GetComponent<Image>()!.raycastTarget = false; break;
        }
        // The click goes in as pointer input at the button's place rather than by invoking
        // onClick, so the states set above get their chance to block it.
        host.Click(button);
        Assert.Equal(expected, clicks.Count);
        // Holds in the blocked cases too: no situation may leave the button stuck in its pressed
        // state.
        Assert.False(button.isPressed);
    }

    [Fact]
    public void A_press_released_off_the_button_is_no_click()
    {
        using var host = New();
        var canvas = NewCanvas("Canvas");
        var clicks = new List<string>();
        var button = NewButton("Play", canvas.transform, clicks);
        var centre = UILayout.ScreenRect(button.GetComponent<RectTransform>()!).center;
        // The pointer arrives one frame before the key goes down, so the press starts on the
        // button. The drawn-out steps replace host.Click because the pointer must move between
        // press and release.
        Support.TestHost.PointerAt(centre);
        host.Step();
        Input.SetKey(KeyCode.Mouse0, true);
        host.Step();
        Assert.True(button.isPressed);
        // The button is 200 wide and reaches 100 from its centre, so 400 to the right is well
        // clear of it.
        Support.TestHost.PointerAt(centre + new Vector2(400, 0));
        host.Step();
        Input.SetKey(KeyCode.Mouse0, false);
        host.Step();
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData(1, 5, "High")]
    [InlineData(5, 1, "High")]
    public void The_canvas_drawn_on_top_takes_the_click(int firstOrder, int secondOrder, string expected)
    {
        using var host = New();
        var clicks = new List<string>();
        var first = NewCanvas("First", firstOrder);
        NewButton(firstOrder > secondOrder ? "High" : "Low", first.transform, clicks);
        var second = NewCanvas("Second", secondOrder);
        // Despite its name this is the second canvas's button in both rows. With orders 5 and 1 it
        // is the Low one, lying under High at the same spot, so a click aimed at it must still
        // reach High. That rules out creation order as the deciding factor.
        var top = NewButton(secondOrder > firstOrder ? "High" : "Low", second.transform, clicks);
        host.Click(top);
        Assert.Equal(new[] { expected }, clicks);
    }

    /// <summary>A horizontal list: a 400×300 viewport at the centre of the screen over 2000 units of content, one button at the centre.</summary>
    private static (ScrollRect scroll, RectTransform content, Button item) ScrollList(List<string> clicks)
    {
        var canvas = NewCanvas("Canvas");
        var view = Element("List", canvas.transform, new Vector2(400, 300), Vector2.Zero);
        view.AddComponent<RectMask>();
        var content = new GameObject("Content");
        content.transform.SetParent(view.transform, false);
        var crt = content.AddComponent<RectTransform>();
        // Anchored to the viewport's left edge, so a position of 0 shows the start of the content
        // and scrolling onward makes X negative.
        crt.Place(new Vector2(0, 0.5f), new Vector2(2000, 300), Vector2.Zero);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.vertical = false;
        var item = Element("Item", content.transform, new Vector2(150, 100), new Vector2(200, 0), new Vector2(0, 0.5f)).AddComponent<Button>();
        item.onClick.AddListener(() => clicks.Add("Item"));
        return (scroll, crt, item);
    }

    [Fact]
    public void Dragging_a_list_moves_its_content_cancels_the_click_and_coasts_after_release()
    {
        using var host = New();
        var clicks = new List<string>();
        var (scroll, content, item) = ScrollList(clicks);
        // Confirms the layout before the drag: the viewport spans 440 to 840 on screen, the
        // content starts at 440, and the item's offset of 200 puts its centre at 640.
        Assert.Equal(new Vector2(640, 360), UILayout.ScreenRect(item.GetComponent<RectTransform>()!).center);

        host.Drag(item.gameObject, new Vector2(-200, 30), frames: 10);
        Assert.Empty(clicks);
        Assert.False(scroll.isDragging);
        Assert.Equal(0f, content.anchoredPosition.Y);          // a horizontal list ignores the vertical part
        float released = content.anchoredPosition.X;
        Assert.InRange(released, -260f, -200f);                // moved with the pointer (and a first coasting frame)
        Assert.True(scroll.velocity.X < -100f, $"velocity {scroll.velocity} after release");

        // Coasting must carry the content at least 20 units further with no pointer input; the ten
        // steps after that only have to show a lower speed.
        host.Step(10);
        float coasted = content.anchoredPosition.X;
        Assert.True(coasted < released - 20f, $"content at {coasted} after coasting from {released}");
        float speedThen = MathF.Abs(scroll.velocity.X);
        host.Step(10);
        Assert.True(MathF.Abs(scroll.velocity.X) < speedThen, "inertia slows down");
        // Long enough for the coasting to end; the velocity must then be exactly zero, not merely
        // small. The lowest position allowed is 400 − 2000 = −1600, where the content's right edge
        // meets the viewport's.
        host.Step(600);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(content.anchoredPosition.X, -1600f, 0f);  // stays within the content's range

        // A press without a drag on the same item, scrolled back into view, is still a click.
        content.anchoredPosition = Vector2.Zero;
        host.Click(item);
        Assert.Equal(new[] { "Item" }, clicks);
    }

    [Fact]
    public void A_list_dragged_past_its_start_springs_back()
    {
        using var host = New();
        var (scroll, content, item) = ScrollList(new List<string>());
        host.Drag(item.gameObject, new Vector2(160, 0), frames: 8);
        Assert.InRange(content.anchoredPosition.X, 40f, 160f); // followed the pointer, with resistance past the edge
        // The pointer is up by now, so the way back to 0 is the list's own doing. Both position
        // and velocity are compared to three decimals, as the spring may only approach its rest.
        host.Step(120);
        Assert.Equal(0f, content.anchoredPosition.X, 3);
        Assert.Equal(0f, scroll.velocity.X, 3);
    }
}
