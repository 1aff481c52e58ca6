using Quiver.Engine;

namespace Quiver.Settings;

/// <summary>
/// A value slider in steps: press or drag along its track to set it, or, with the keyboard focus on
/// it, step it with left and right (the D-pad too). It shows the value in a caption beside the track.
/// </summary>
public sealed class StepSlider : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IMoveHandler
{
    public int min, max = 100, step = 5;
    public Image fill = null!;
    public Text caption = null!;
    public string suffix = " %";
    /// <summary>Told every new value (already rounded to the step and kept in range).</summary>
    public Action<int>? onChanged;

    public int value { get; private set; }

    /// <summary>Shows a value; <paramref name="notify"/> also hands it to <see cref="onChanged"/>.</summary>
    public void Set(int v, bool notify = true)
    {
        v = Math.Clamp(min + (int)MathF.Round((v - min) / (float)Math.Max(1, step)) * step, min, max);
        bool changed = v != value;
        value = v;
        fill.fillAmount = max > min ? (v - min) / (float)(max - min) : 1f;
        caption.text = v.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
        if (notify && changed) onChanged?.Invoke(v);
    }

    public void OnPointerDown(PointerEventData e) => SetAt(e.position);
    public void OnBeginDrag(PointerEventData e) => SetAt(e.position);
    public void OnDrag(PointerEventData e) => SetAt(e.position);

    public bool OnMove(MoveDirection direction)
    {
        if (direction is MoveDirection.Up or MoveDirection.Down) return false;
        Set(value + (direction == MoveDirection.Right ? step : -step));
        return true;
    }

    private void SetAt(System.Numerics.Vector2 screen)
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = UILayout.ScreenRect(rt);
        float f = r.width > 0 ? Math.Clamp((screen.X - r.x) / r.width, 0f, 1f) : 0f;
        Set(min + (int)MathF.Round(f * (max - min)));
    }
}
