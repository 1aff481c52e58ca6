using System.Numerics;

namespace Quiver.Engine;

/// <summary>What a pointer handler learns about the press, move or release.</summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels, origin bottom left.</summary>
    public Vector2 position;
    public Vector2 pressPosition;
    /// <summary>Movement since the last event, in window pixels.</summary>
    public Vector2 delta;
    public bool dragging;
    public GameObject? pointerPress;
    public GameObject? pointerDrag;

    /// <summary>Movement in overlay canvas units.</summary>
    public Vector2 canvasDelta => delta / Canvas.ScreenScale;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>A list of parameterless listeners, as buttons use.</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal UIEvent Copy()
    {
        var e = new UIEvent();
        e.listeners.AddRange(listeners);
        return e;
    }
}

/// <summary>A listener list with one argument (scroll position changes).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveAllListeners() => listeners.Clear();
    public void Invoke(T v)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](v); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
    internal UIEvent<T> Copy() { var e = new UIEvent<T>(); e.listeners.AddRange(listeners); return e; }
}
