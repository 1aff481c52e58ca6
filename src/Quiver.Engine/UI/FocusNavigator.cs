using System.Numerics;

namespace Quiver.Engine;

public enum MoveDirection { Left, Right, Up, Down }

/// <summary>
/// An element that uses left/right/up/down itself while it or one of its children has the keyboard
/// focus (a carousel pages, a slider steps). Answer true when the move was used, and focus stays put.
/// </summary>
public interface IMoveHandler { bool OnMove(MoveDirection direction); }

/// <summary>
/// Keyboard and gamepad focus for the overlay UI. Arrow keys or the D-pad move a visible focus to the
/// nearest button that way, Tab and Shift+Tab step through the buttons in reading order, and Enter,
/// Space or A press the focused one. Only a button the pointer could reach counts, so whatever covers
/// it (a panel, a popup, an overlay that takes every input) keeps the keys from reaching under it. Using
/// the mouse hides the focus; the first key after that shows it again without pressing anything.
/// It reads the raw keys, like the pointer events: a modal layer that has captured the input is UI
/// itself, and its full-screen backdrop keeps the focus from reaching anything beneath it.
/// </summary>
public sealed class FocusNavigator
{
    private readonly List<Button> candidates = new();
    // Where the focused button was last seen, for handing the focus to one that takes its place.
    private Vector2 focusedAt;

    /// <summary>The focused button (kept while hidden), or null.</summary>
    public Button? focused { get; private set; }

    /// <summary>True while the focus is shown (since the last key that moved or woke it).</summary>
    public bool visible { get; private set; }

    /// <summary>Gives a button the focus and shows it (a panel that opens can point at its first control).</summary>
    public void Focus(Button? b)
    {
        focused = b;
        visible = b != null;
    }

    public void Clear() { focused = null; visible = false; }

    internal void Process(EventSystem events)
    {
        // The mouse takes over: no ring around a button the player is not using.
        if (Input.mouseDelta2 != Vector2.Zero || Input.Raw.GetMouseButton(0)) visible = false;
        // A button given the focus by hand may take no presses (a locked stage's card): it keeps the focus
        // until it goes away; it is only never chosen by the keys.
        if (focused != null && (focused.IsDestroyed || !focused.gameObject.activeInHierarchy))
        {
            // A button swapped for a sibling in its place (Buy for Select once bought) hands the focus on;
            // a panel that closed leaves none (a button beneath that happens to lie there is not it).
            var heir = visible && !focused.IsDestroyed ? InPlaceOf(events, focusedAt, focused.transform.parent) : null;
            focused = heir;
            visible = heir != null;
        }
        if (focused != null) focusedAt = Centre(focused);

        bool shift = Input.Raw.GetKey(KeyCode.LeftShift) || Input.Raw.GetKey(KeyCode.RightShift);
        MoveDirection? move = null;
        if (Input.Raw.GetKeyDown(KeyCode.UpArrow) || Input.Raw.GetKeyDown(KeyCode.GamepadDpadUp)) move = MoveDirection.Up;
        else if (Input.Raw.GetKeyDown(KeyCode.DownArrow) || Input.Raw.GetKeyDown(KeyCode.GamepadDpadDown)) move = MoveDirection.Down;
        else if (Input.Raw.GetKeyDown(KeyCode.LeftArrow) || Input.Raw.GetKeyDown(KeyCode.GamepadDpadLeft)) move = MoveDirection.Left;
        else if (Input.Raw.GetKeyDown(KeyCode.RightArrow) || Input.Raw.GetKeyDown(KeyCode.GamepadDpadRight)) move = MoveDirection.Right;
        bool tab = Input.Raw.GetKeyDown(KeyCode.Tab);
        // Alt+Enter switches full screen; it presses nothing.
        bool alt = Input.Raw.GetKey(KeyCode.LeftAlt) || Input.Raw.GetKey(KeyCode.RightAlt);
        bool submit = (!alt && Input.Raw.GetKeyDown(KeyCode.Return)) || Input.Raw.GetKeyDown(KeyCode.Space) || Input.Raw.GetKeyDown(KeyCode.GamepadA);
        if (move == null && !tab && !submit)
        {
            // A focused button that got covered (a panel opened over it) loses the focus; one only scrolled
            // along inside its own view (a carousel gliding to the next page) keeps it.
            if (visible && focused != null && !Reachable(events, focused, orScrolled: true)) visible = false;
            return;
        }

        // Arrows over something that pages by itself (a carousel under the pointer) are left to it.
        if (!visible && move != null && PointerOverMover(events)) return;

        Collect(events);
        if (candidates.Count == 0) { visible = false; return; }
        bool current = focused != null && visible && (candidates.Contains(focused) || Reachable(events, focused, orScrolled: true));
        if (!current)
        {
            // The first key only shows where the focus is; it never presses or skips anything.
            Focus(focused != null && candidates.Contains(focused) ? focused : Default(events));
            return;
        }

        if (submit) { if (candidates.Contains(focused!)) focused!.Press(); return; }
        if (tab) { Focus(Step(shift ? -1 : 1)); return; }
        if (Handled(focused!, move!.Value)) return;
        var next = Nearest(events, focused!, move.Value);
        if (next != null) Focus(next);
    }

    /// <summary>The buttons the keys can reach now, in reading order (top row first, left to right).</summary>
    public IReadOnlyList<Button> Candidates(EventSystem events) { Collect(events); return candidates; }

    private void Collect(EventSystem events)
    {
        candidates.Clear();
        var objects = World.Current.objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || !go.activeInHierarchy) continue;
            var b = go.GetComponent<Button>();
            if (b == null || !b.navigable || !b.IsInteractable() || go.GetComponent<RectTransform>() == null) continue;
            if (Reachable(events, b)) candidates.Add(b);
        }
        candidates.Sort(static (a, b) =>
        {
            var pa = Centre(a); var pb = Centre(b);
            // Rows: centres within 24 units of height count as one row.
            if (MathF.Abs(pa.Y - pb.Y) > 24f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    /// <summary>A reachable button under the given parent over the given point (canvas units), or null.</summary>
    private Button? InPlaceOf(EventSystem events, Vector2 at, Transform? parent)
    {
        Collect(events);
        foreach (var c in candidates)
            if (c.transform.parent == parent && UILayout.CanvasRect(c.gameObject.GetComponent<RectTransform>()!).Contains(at)) return c;
        return null;
    }

    private static Vector2 Centre(Button b) => UILayout.CanvasRect(b.gameObject.GetComponent<RectTransform>()!).center;

    /// <summary>Whether a press at the button's centre would land on it (nothing covers it).</summary>
    private static bool Reachable(EventSystem events, Button b, bool orScrolled = false)
    {
        var rt = b.gameObject.GetComponent<RectTransform>();
        if (rt == null || !b.gameObject.activeInHierarchy) return false;
        var hit = events.RaycastTop(UILayout.ScreenRect(rt).center);
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t == b.transform) return true;
        if (!orScrolled) return false;
        // Inside a scroll view (a carousel gliding to the next page) the button may be scrolled out of
        // sight without being covered: then what counts is whether the view itself can be reached.
        for (var t = b.transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectMask>() is not { enabled: true } || t.gameObject.GetComponent<RectTransform>() is not { } view) continue;
            var atView = events.RaycastTop(UILayout.ScreenRect(view).center);
            for (var u = atView?.transform; u != null; u = u.parent)
                if (u == t) return true;
            return false;
        }
        return false;
    }

    private static bool PointerOverMover(EventSystem events)
    {
        var hit = events.RaycastTop(new Vector2(Input.Raw.mousePosition.X, Input.Raw.mousePosition.Y));
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IMoveHandler && comps[i].EnabledRaw && comps[i] is not Button && t.gameObject.GetComponent<Button>() == null) return true;
        }
        return false;
    }

    /// <summary>Where the focus starts: the button nearest the middle of the screen (the main action of a card).</summary>
    private Button Default(EventSystem events)
    {
        var mid = Canvas.OverlaySize * 0.5f;
        Button best = candidates[0];
        float bestD = float.MaxValue;
        foreach (var c in candidates)
        {
            float d = Vector2.DistanceSquared(Centre(c), mid);
            if (d < bestD - 1f) { bestD = d; best = c; }
        }
        return best;
    }

    private Button Step(int by)
    {
        int i = candidates.IndexOf(focused!);
        int n = candidates.Count;
        return candidates[((i + by) % n + n) % n];
    }

    private static bool Handled(Button from, MoveDirection d)
    {
        for (var t = from.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IMoveHandler h || !comps[i].EnabledRaw) continue;
                try { if (h.OnMove(d)) return true; }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        return false;
    }

    /// <summary>The nearest button in a direction, preferring ones in line with the current one.</summary>
    private Button? Nearest(EventSystem events, Button from, MoveDirection d)
    {
        var c = Centre(from);
        var dir = d switch
        {
            MoveDirection.Up => Vector2.UnitY,
            MoveDirection.Down => -Vector2.UnitY,
            MoveDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == from) continue;
            var delta = Centre(b) - c;
            float along = Vector2.Dot(delta, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(delta.X * dir.Y - delta.Y * dir.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }
}
