using Quiver.Engine;

namespace Quiver.Kit;

/// <summary>Shows a lock picture over a button while the button is switched off (a locked level or stage).</summary>
public sealed class LockMark : Behaviour
{
    public Button? button;
    public Image? lockImage;
    /// <summary>Shown only while the button is on (the level number, a play label).</summary>
    public Graphic? openOnly;

    protected override void LateUpdate()
    {
        if (button == null || lockImage == null) return;
        bool locked = !button.enabled;
        if (lockImage.enabled != locked) lockImage.enabled = locked;
        if (openOnly != null && openOnly.enabled == locked) openOnly.enabled = !locked;
    }
}
