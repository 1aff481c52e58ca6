using System.Numerics;
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

/// <summary>Keyboard and gamepad focus: moving between buttons, pressing the focused one, and never reaching under a cover.</summary>
public class FocusNavigationTests
{
    // A 2×2 grid of buttons around the middle of the canvas, plus one far below on its own.
    //   TL  TR
    //   BL  BR
    //     Low
    private sealed class Grid : IDisposable
    {
        public readonly Support.TestHost Host = New();
        public readonly List<string> Clicks = new();
        public readonly Dictionary<string, Button> B = new();
        public readonly Transform Canvas;

        public Grid()
        {
            var go = new GameObject("Canvas");
            go.AddComponent<RectTransform>();
            go.AddComponent<Canvas>();
            Canvas = go.transform;
            Add("TL", new Vector2(-150, 60)); Add("TR", new Vector2(150, 60));
            Add("BL", new Vector2(-150, -60)); Add("BR", new Vector2(150, -60));
            Add("Low", new Vector2(0, -250));
            Host.Step();
        }

        public Button Add(string name, Vector2 offset, Transform? parent = null)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent ?? Canvas, false);
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(200, 80), offset, new Vector2(0.5f, 0.5f));
            go.AddComponent<Image>();
            var b = go.AddComponent<Button>();
            b.onClick.AddListener(() => Clicks.Add(name));
            B[name] = b;
            return b;
        }

        public FocusNavigator Focus => EventSystem.current.focus;
        public string? Focused => Focus.visible ? Focus.focused?.name : null;

        public void Keys(params KeyCode[] keys) { foreach (var k in keys) Host.Tap(k); }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    // The first key only shows the focus on the button nearest the middle (TL wins the tie by reading order).
    [InlineData("TL", KeyCode.DownArrow)]
    [InlineData("TL", KeyCode.Return)]
    [InlineData("TR", KeyCode.DownArrow, KeyCode.RightArrow)]
    [InlineData("BL", KeyCode.DownArrow, KeyCode.DownArrow)]
    [InlineData("Low", KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow)]
    [InlineData("Low", KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow)] // nothing further down: stays
    [InlineData("TR", KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.UpArrow)]
    // Tab steps in reading order and wraps; Shift+Tab is tested below.
    [InlineData("TR", KeyCode.Tab, KeyCode.Tab)]
    [InlineData("TL", KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab, KeyCode.Tab)]
    // The gamepad's D-pad moves like the arrows.
    [InlineData("BR", KeyCode.GamepadDpadDown, KeyCode.GamepadDpadRight, KeyCode.GamepadDpadDown)]
    public void Keys_move_the_focus_to_the_nearest_button_that_way(string expected, params KeyCode[] keys)
    {
        using var g = new Grid();
        g.Keys(keys);
        Assert.Equal(expected, g.Focused);
        Assert.Empty(g.Clicks);
    }

    [Fact]
    public void Shift_tab_steps_back_and_wraps_to_the_last_button()
    {
        using var g = new Grid();
        g.Keys(KeyCode.Tab);
        Input.SetKey(KeyCode.LeftShift, true);
        g.Keys(KeyCode.Tab);
        Input.SetKey(KeyCode.LeftShift, false);
        Assert.Equal("Low", g.Focused);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.GamepadA)]
    public void Enter_space_and_A_press_the_focused_button_once(KeyCode key)
    {
        using var g = new Grid();
        g.Keys(KeyCode.Tab, KeyCode.Tab, key);
        Assert.Equal(new[] { "TR" }, g.Clicks);
    }

    [Fact]
    public void Alt_and_enter_switch_full_screen_and_press_nothing()
    {
        using var g = new Grid();
        g.Keys(KeyCode.Tab);
        Input.SetKey(KeyCode.LeftAlt, true);
        g.Keys(KeyCode.Return);
        Input.SetKey(KeyCode.LeftAlt, false);
        Assert.Empty(g.Clicks);
    }

    [Fact]
    public void Buttons_under_a_cover_are_out_of_reach_and_a_covered_focus_presses_nothing()
    {
        using var g = new Grid();
        g.Keys(KeyCode.Tab, KeyCode.Tab); // TR focused
        // A panel opens over the whole canvas with one button of its own, as a popup or an overlay would.
        var cover = new GameObject("Cover");
        cover.transform.SetParent(g.Canvas, false);
        cover.AddComponent<RectTransform>().Stretch(0, 0, 0, 0);
        cover.AddComponent<Image>();
        g.Add("Close", new Vector2(0, -100), cover.transform);
        g.Host.Step();

        Assert.Null(g.Focused); // the ring no longer sits on a button the player cannot reach
        g.Keys(KeyCode.Return);   // shows the focus on the cover's button, presses nothing
        Assert.Equal("Close", g.Focused);
        Assert.Empty(g.Clicks);
        g.Keys(KeyCode.Tab, KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.Return);
        Assert.Equal(new[] { "Close" }, g.Clicks);
    }

    [Theory]
    // Pressing a button that is swapped for another in its place (a shop's Buy for Select): Enter again presses the new one.
    [InlineData(0f, true, "Swap", new[] { "TR", "Swap" })]
    // Nothing takes its place: the focus goes, and the next key only shows it again.
    [InlineData(-400f, true, null, new[] { "TR" })]
    // Its panel went and another's button lies there: not its heir, so Enter does not press it unseen.
    [InlineData(0f, false, null, new[] { "TR" })]
    public void A_focused_button_replaced_in_its_place_hands_the_focus_on(float swapX, bool sibling, string? focusedAfter, string[] clicks)
    {
        using var g = new Grid();
        Transform? other = null;
        if (!sibling)
        {
            var panel = new GameObject("OtherPanel");
            panel.transform.SetParent(g.Canvas, false);
            panel.AddComponent<RectTransform>().Stretch(0, 0, 0, 0);
            other = panel.transform;
        }
        var swap = g.Add("Swap", new Vector2(150 + swapX, 60), other);
        swap.gameObject.SetActive(false);
        g.B["TR"].onClick.AddListener(() => { g.B["TR"].gameObject.SetActive(false); swap.gameObject.SetActive(true); });
        g.Keys(KeyCode.Tab, KeyCode.Tab, KeyCode.Return); // TR focused and pressed
        Assert.Equal(focusedAfter, g.Focused);
        g.Keys(KeyCode.Return);
        Assert.Equal(clicks, g.Clicks);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_focus_and_the_next_key_only_shows_it_again()
    {
        using var g = new Grid();
        g.Keys(KeyCode.Tab, KeyCode.Tab);
        Support.TestHost.PointerAt(new Vector2(10, 10));
        g.Host.Step();
        Assert.Null(g.Focused);
        g.Keys(KeyCode.Return);
        Assert.Equal("TR", g.Focused);
        Assert.Empty(g.Clicks);
    }

    [Fact]
    public void Buttons_that_take_no_presses_or_opt_out_are_skipped()
    {
        using var g = new Grid();
        g.B["TR"].interactable = false;
        g.B["BL"].navigable = false;
        g.Keys(KeyCode.Tab, KeyCode.Tab, KeyCode.Tab);
        Assert.Equal("Low", g.Focused);
    }

    private sealed class Pager : Behaviour, IMoveHandler
    {
        public readonly List<MoveDirection> moves = new();
        public bool OnMove(MoveDirection d)
        {
            if (d is MoveDirection.Up or MoveDirection.Down) return false;
            moves.Add(d);
            return true;
        }
    }

    [Fact]
    public void A_carousel_around_the_focus_takes_left_and_right_and_lets_up_and_down_move_on()
    {
        using var g = new Grid();
        var pager = g.B["TL"].gameObject.AddComponent<Pager>();
        g.Keys(KeyCode.Tab, KeyCode.RightArrow, KeyCode.LeftArrow);
        Assert.Equal("TL", g.Focused);
        Assert.Equal(new[] { MoveDirection.Right, MoveDirection.Left }, pager.moves);
        g.Keys(KeyCode.DownArrow);
        Assert.Equal("BL", g.Focused);
    }
}
