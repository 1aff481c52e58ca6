using Quiver.Engine;

namespace Quiver.Widgets;

/// <summary>Keeps a button taking presses exactly when another one does (a second way to the same action).</summary>
public sealed class SameInteractable : Behaviour
{
    public Button source = null!;
    private Button? own;

    protected override void Awake() => own = GetComponent<Button>();

    protected override void LateUpdate()
    {
        if (own != null && source != null && own.interactable != source.interactable) own.interactable = source.interactable;
    }
}
