using Quiver.Engine;

namespace Quiver.Menu;

/// <summary>Shows a lock over a button while the button is switched off (a locked level or stage).</summary>
public sealed class LockMark : Behaviour
{
    public Button? button;
    /// <summary>Shown while the button is off.</summary>
    public GameObject? locked;
    /// <summary>Shown while the button is on (optional).</summary>
    public GameObject? open;

    // Also as it shows, so the first frame of a screen that opens already has its locks right.
    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (button == null) return;
        bool isLocked = !button.enabled;
        if (locked != null && locked.activeSelf != isLocked) locked.SetActive(isLocked);
        if (open != null && open.activeSelf == isLocked) open.SetActive(!isLocked);
    }
}
