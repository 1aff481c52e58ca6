namespace Quiver.Engine;

/// <summary>
/// A pressable element. It ignores presses while switched off or not interactable; the renderer
/// shows it dimmed when not interactable and pushed in while held.
/// </summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    /// <summary>Whether the keyboard and gamepad focus stops here (off for buttons that have a key of their own).</summary>
    public bool navigable = true;
    public UIEvent onClick = new();
    public Graphic? targetGraphic;
    /// <summary>Sound played by the host's UI click hook, if any.</summary>
    public AudioClip? clickSound;

    /// <summary>Global hook run on every accepted click (menu click sound).</summary>
    public static event Action<Button>? AnyClicked;

    public bool isPressed { get; private set; }

    public bool IsInteractable() => interactable && isActiveAndEnabled;

    public void OnPointerDown(PointerEventData e) { if (IsInteractable()) isPressed = true; }
    public void OnPointerUp(PointerEventData e) => isPressed = false;

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>What a click does: nothing unless the button takes presses.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        AnyClicked?.Invoke(this);
        onClick.Invoke();
    }

    protected internal override void OnCopied(Component source, Func<object?, object?> remap)
    {
        onClick = ((Button)source).onClick.Copy();
        isPressed = false;
    }

    internal static void ResetHooks() => AnyClicked = null;
}
