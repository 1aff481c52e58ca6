/*
 * Checks what a held input capture hides from the game and what it leaves working. The first test
 * feeds Input directly and compares the game's view with Input.Raw, then releases its captures and
 * looks for the hidden state to return. The second clicks through two canvases while a capture is
 * held, since clicks on the UI must still arrive. Its helpers build the canvases and buttons, and
 * each button writes its name to a shared list when clicked.
 */
using System.Numerics;
using Quiver.Engine;
using static Quiver.Tests.Engine.EngineHost;

namespace Quiver.Tests.Engine;

public class InputCaptureTests
{
    [Fact]
    public void While_captured_the_game_sees_no_keys_buttons_wheel_or_pointer_motion_and_the_raw_view_sees_all()
    {
        using var host = New();
        Input.SetMousePosition(new Vector2(100, 100));
        // This frame settles the pointer at (100, 100), the position the game must go on seeing
        // while captured.
        host.Step();
        var first = Input.Capture("ad");
        // Two holders at once: releasing one must not end the capture for the other.
        var second = Input.Capture("form");
        Input.SetKey(KeyCode.Escape, true);
        Input.SetKey(KeyCode.Space, true);
        Input.SetKey(KeyCode.Mouse0, true);
        Input.SetMousePosition(new Vector2(400, 300));
        Input.SetScroll(2f);
        Input.SetGamepadAxis(GamepadAxis.LeftX, 0.8f);
        Assert.Equal(0f, Input.GetGamepadAxis(GamepadAxis.LeftX));
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(0f, Input.mouseScrollDelta);
        Assert.Equal(Vector2.Zero, Input.mouseDelta2);
        Assert.Equal(new Vector3(100, 100, 0), Input.mousePosition);
        Assert.True(Input.Raw.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.Raw.GetMouseButton(0));
        Assert.Equal(new Vector3(400, 300, 0), Input.Raw.mousePosition);

        first.Release();
        first.Release(); // counted once
        Assert.True(Input.captured);
        second.Release();
        Assert.False(Input.captured);
        // Space went down during the capture and was not let go, so its held state shows once the
        // last holder releases.
        Assert.True(Input.GetKey(KeyCode.Space));
        Assert.Equal(new Vector3(400, 300, 0), Input.mousePosition);
    }

    [Fact]
    public void A_modal_canvas_still_gets_its_clicks_and_the_canvas_beneath_gets_none()
    {
        using var host = New();
        var clicks = new List<string>();
        var game = Canvas("Game", 0);
        Button(game.transform, "Restart", clicks);
        var modal = Canvas("Modal", 23000);
        var backdrop = new GameObject("Backdrop");
        backdrop.transform.SetParent(modal.transform, false);
        // The stretched image lies over Restart and has no button, so a click there adds nothing
        // to the list.
        backdrop.AddComponent<RectTransform>().Stretch(0, 0, 0, 0);
        backdrop.AddComponent<Image>();
        // With an offset of 250 and a height of 80, Close stands clear of the centre, where
        // Restart lies beneath.
        var close = Button(modal.transform, "Close", clicks, new Vector2(0, 250));
        using (var _ = new Captured())
        {
            host.Click(close);
            host.Click("Restart");
        }
        Assert.Equal(new[] { "Close" }, clicks);
    }

    /// <summary>
    /// Ties the release to a using block, so a throwing click cannot leave the capture held.
    /// </summary>
    private sealed class Captured : IDisposable
    {
        private readonly InputCapture c = Input.Capture("test");
        public void Dispose() => c.Release();
    }

    private static Canvas Canvas(string name, int order)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    private static Button Button(Transform parent, string name, List<string> clicks, Vector2 offset = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(200, 80), offset, new Vector2(0.5f, 0.5f));
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }
}
