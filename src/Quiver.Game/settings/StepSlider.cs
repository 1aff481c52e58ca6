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
    /// <summary>The knob at the end of the fill (optional), in the track's space.</summary>
    public RectTransform? thumb;
    public Text caption = null!;
    public string suffix = " %";
    /// <summary>How the caption writes a value; without it, the value and <see cref="suffix"/>.</summary>
    public Func<int, string>? format;
    /// <summary>Told every new value (already rounded to the step and kept in range).</summary>
    public Action<int>? onChanged;

    public int value { get; private set; }

    /// <summary>Share of the track's width the fill leaves free at each end.</summary>
    public float Inset;

    /// <summary>Where a value sits along the track, 0 at its left end and 1 at its right.</summary>
    public float PlaceOf(int v) => Inset + (max > min ? Math.Clamp((v - min) / (float)(max - min), 0f, 1f) : 1f) * (1f - 2f * Inset);

    /// <summary>Shows a value; <paramref name="notify"/> also hands it to <see cref="onChanged"/>.</summary>
    public void Set(int v, bool notify = true)
    {
        v = Math.Clamp(min + (int)MathF.Round((v - min) / (float)Math.Max(1, step)) * step, min, max);
        bool changed = v != value;
        value = v;
        float f = max > min ? (v - min) / (float)(max - min) : 1f;
        fill.fillAmount = f;
        // the knob's centre where the fill ends, over the fill's own span of the track
        if (thumb != null) thumb.anchorMin = thumb.anchorMax = new System.Numerics.Vector2(PlaceOf(v), 0.5f);
        caption.text = format != null ? format(v) : v.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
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
