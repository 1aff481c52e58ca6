/*
 * Scrolls a content rectangle inside a view rectangle by writing the content's anchoredPosition.
 * Between OnBeginDrag and OnEndDrag the isDragging flag gives control to OnDrag, which moves the
 * content and keeps a smoothed velocity. Once the flag is clear, FrameUpdate takes over and either
 * springs the content back or lets it coast on that velocity. Both paths ask BoundsOffset for the
 * correction that brings a position back into range, and both report movement through
 * onValueChanged.
 */
using System.Numerics;

namespace Quiver.Engine;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A viewport whose content is dragged by the pointer, keeps its speed after release (inertia) and
/// springs back inside its bounds.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IFrameSystem
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>
    /// Share of the speed left after one second of coasting; 0.5 s leaves about 0.37 of it at
    /// 0.135.
    /// </summary>
    public float decelerationRate = 0.135f;
    /// <summary>
    /// Larger values return more slowly; anything below 0.01 acts as 0.01.
    /// </summary>
    public float elasticity = 0.1f;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 velocity;
    public UIEvent<Vector2> onValueChanged = new();

    public bool isDragging { get; private set; }

    public RectTransform viewRect => viewport ?? gameObject.GetComponent<RectTransform>()!;

    public void OnBeginDrag(PointerEventData e)
    {
        // Leaving isDragging false here makes OnDrag ignore the rest of the gesture.
        if (!isActiveAndEnabled) return;
        isDragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isDragging || content == null) return;
        var d = e.canvasDelta;
        if (!horizontal) d.X = 0;
        if (!vertical) d.Y = 0;
        // Measured at the proposed position, before moving, so Clamped can add the offset and land
        // exactly on the edge.
        var offset = BoundsOffset(content.anchoredPosition + d);
        if (movementType == MovementType.Clamped) d += offset;
        else if (movementType == MovementType.Elastic && offset != Vector2.Zero) d *= 0.5f; // resistance past the edge
        content.anchoredPosition += d;
        // The floor keeps the division below finite when no time has passed.
        float dt = Math.Max(Time.unscaledDeltaTime, 1e-4f);
        // Blending evens out jittery pointer steps: a 0.016 s frame takes 16% of the new speed,
        // and 0.1 s or more takes it all.
        velocity = Vector2.Lerp(velocity, d / dt, Math.Min(1f, dt * 10f));
        onValueChanged.Invoke(normalizedPosition);
    }

    public void OnEndDrag(PointerEventData e)
    {
        isDragging = false;
        if (!inertia) velocity = Vector2.Zero;
    }

    void IFrameSystem.FrameUpdate(float deltaTime, float unscaledDeltaTime)
    {
        if (isDragging || content == null) return;
        float dt = unscaledDeltaTime;
        if (dt <= 0f) return;
        var pos = content.anchoredPosition;
        var offset = BoundsOffset(pos);
        bool moved = false;
        if (offset != Vector2.Zero && movementType == MovementType.Elastic)
        {
            // spring back towards the bounds
            var target = pos + offset;
            // With elasticity 0.1, a 0.016 s frame covers 8% of the remaining distance; the cap at
            // 1 prevents overshoot.
            var np = Vector2.Lerp(pos, target, Math.Min(1f, dt / Math.Max(0.01f, elasticity) * 0.5f));
            // Lerp alone would only creep closer, so the last half unit is snapped to end the
            // spring.
            if (Vector2.Distance(np, target) < 0.5f) np = target;
            content.anchoredPosition = np;
            velocity *= 0.5f;
            moved = true;
        }
        else if (inertia && velocity.LengthSquared() > 1f)
        {
            velocity *= MathF.Pow(decelerationRate, dt);
            var d = velocity * dt;
            if (!horizontal) d.X = 0;
            if (!vertical) d.Y = 0;
            var np = pos + d;
            if (movementType == MovementType.Clamped) np += BoundsOffset(np);
            content.anchoredPosition = np;
            moved = true;
        }
        else velocity = Vector2.Zero;
        if (moved) onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>How far the content must move to sit inside the viewport again.</summary>
    private Vector2 BoundsOffset(Vector2 contentPos)
    {
        if (content == null || movementType == MovementType.Unrestricted) return Vector2.Zero;
        var view = viewRect.rect;
        var c = content.rect;
        // Content smaller than the view gets range 0, which pins it to the start.
        var range = new Vector2(Math.Max(0, c.width - view.width), Math.Max(0, c.height - view.height));
        // Content is anchored at the viewport's left (horizontal) or top (vertical) edge: position 0 is the start.
        var result = Vector2.Zero;
        if (horizontal)
        {
            // Content 500 wide in a 300 view may sit from -200 to 0; at -250 the result is +50.
            float lo = -range.X, hi = 0f;
            if (contentPos.X > hi) result.X = hi - contentPos.X;
            else if (contentPos.X < lo) result.X = lo - contentPos.X;
        }
        if (vertical)
        {
            // The sign flips here because y points up: raising the content reveals its lower part.
            float lo = 0f, hi = range.Y;
            if (contentPos.Y > hi) result.Y = hi - contentPos.Y;
            else if (contentPos.Y < lo) result.Y = lo - contentPos.Y;
        }
        return result;
    }


    /// <summary>0 at the start (left/bottom), 1 at the end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            if (content == null) return 0;
            float range = content.rect.width - viewRect.rect.width;
            // Not clamped, so an elastic overshoot reads below 0 or above 1.
            return range <= 0 ? 0 : -content.anchoredPosition.X / range;
        }
        set
        {
            if (content == null) return;
            float range = Math.Max(0, content.rect.width - viewRect.rect.width);
            // Moves the content without raising onValueChanged or changing velocity.
            content.anchoredPosition = new Vector2(-value * range, content.anchoredPosition.Y);
        }
    }

    /// <summary>
    /// 0 is the content's top position; the value grows as the content moves up.
    /// </summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (content == null) return 0;
            float range = content.rect.height - viewRect.rect.height;
            return range <= 0 ? 0 : content.anchoredPosition.Y / range;
        }
        set
        {
            if (content == null) return;
            float range = Math.Max(0, content.rect.height - viewRect.rect.height);
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, value * range);
        }
    }

    public void StopMovement() => velocity = Vector2.Zero;

    protected internal override void OnCopied(Component source, Func<object?, object?> remap)
    {
        onValueChanged = ((ScrollRect)source).onValueChanged.Copy();
        // A copy taken during a drag would otherwise skip FrameUpdate until it received its own
        // OnEndDrag.
        isDragging = false;
    }

}
