using Quiver.Engine;

namespace Quiver.Widgets;

/// <summary>
/// Marks a dialog that takes the whole screen with its dimmed backdrop (the quit question, the daily
/// reward, the settings): while one is up, banners and medium rectangles stay off the screen.
/// </summary>
public sealed class ModalDialog : Behaviour
{
    private static readonly List<ModalDialog> open = new();

    /// <summary>True while any marked dialog is shown.</summary>
    public static bool AnyOpen
    {
        get
        {
            for (int i = open.Count - 1; i >= 0; i--)
                if (open[i].IsDestroyed) open.RemoveAt(i);
            return open.Count > 0;
        }
    }

    protected override void OnEnable() { if (!open.Contains(this)) open.Add(this); }
    protected override void OnDisable() => open.Remove(this);
    protected override void OnDestroy() => open.Remove(this);

    internal static void ResetStatics() => open.Clear();
}
