using Quiver.Engine;

namespace Quiver.Framework;

/// <summary>Put on the on-screen fire button: holding it holds the fire control.</summary>
public sealed class FireButtonHold : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public InputControl? input;

    public void OnPointerDown(PointerEventData e)
    {
        if (input != null && isActiveAndEnabled) input.buttonHeld = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (input != null) input.buttonHeld = false;
    }

    // The button hides as soon as the arrow is loosed; its release event never reaches a hidden button.
    protected override void OnDisable()
    {
        if (input != null) input.buttonHeld = false;
    }
}
