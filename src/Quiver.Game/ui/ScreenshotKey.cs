using Quiver.Engine;
using Quiver.Monetization;

namespace Quiver.Widgets;

/// <summary>
/// F12 asks for a screenshot: the host calls <see cref="TakeIfAsked"/> at the end of drawing (so the
/// message about it is not on the picture), which saves the frame into "screenshots" in the data
/// folder and tells the player its name in a short toast. It works over everything, even a layer that
/// has taken the input.
/// </summary>
public sealed class ScreenshotKey : Behaviour
{
    private static ScreenshotKey? instance;

    /// <summary>True from the F12 press until the host has taken the picture.</summary>
    public static bool Pending { get; private set; }

    public static void Attach()
    {
        if (instance != null && !instance.IsDestroyed) return;
        var go = new GameObject("ScreenshotKey");
        DontDestroyOnLoad(go);
        instance = go.AddComponent<ScreenshotKey>();
    }

    protected override void Update()
    {
        if (Input.Raw.GetKeyDown(KeyCode.F12)) Pending = true;
    }

    /// <summary>
    /// Host side, after drawing and before the frame is shown: when F12 asked for a picture, hands
    /// <paramref name="save"/> a free name in the data folder's "screenshots" and reports the outcome.
    /// </summary>
    public static void TakeIfAsked(string dataDir, Action<string> save)
    {
        if (!Pending) return;
        var path = NextFree(Path.Combine(dataDir, "screenshots"), DateTime.Now);
        save(path);
        Taken(File.Exists(path) ? path : null);
    }

    /// <summary>Host side: the picture was written to <paramref name="path"/> (null: it could not be).</summary>
    public static void Taken(string? path)
    {
        Pending = false;
        MobileToast.Show(path != null ? "Screenshot saved: " + Path.GetFileName(path) : "The screenshot could not be saved", false);
    }

    /// <summary>quiver-20261224-031500.png in the folder, or with -2, -3… when several are taken in one second.</summary>
    public static string NextFree(string folder, DateTime now)
    {
        var stem = "quiver-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }

    internal static void ResetStatics() { instance = null; Pending = false; }
}
