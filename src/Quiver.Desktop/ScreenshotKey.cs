using System.Globalization;
using Quiver.Monetization;
using Raylib_cs;

namespace Quiver.Desktop;

/// <summary>F12 saves what is on screen into "screenshots" in the data folder and says so in a short toast.</summary>
public sealed class ScreenshotKey
{
    private readonly string folder;
    private bool wanted;

    public ScreenshotKey(string dataDir) => folder = Path.Combine(dataDir, "screenshots");

    /// <summary>Once a frame, after input was read.</summary>
    public void Update() { if (Raylib.IsKeyPressed(KeyboardKey.F12)) wanted = true; }

    /// <summary>After drawing, before the frame is shown: the frame is saved without the toast on it.</summary>
    public void Take(Action<string> save)
    {
        if (!wanted) return;
        wanted = false;
        var path = NextFree(folder, DateTime.Now);
        save(path);
        if (File.Exists(path)) MobileToast.Show("Screenshot saved: " + Path.GetFileName(path), false);
        else MobileToast.Show("The screenshot could not be saved", false);
    }

    /// <summary>quiver-20261224-031500.png, or with -2, -3… if several are taken in one second.</summary>
    public static string NextFree(string folder, DateTime now)
    {
        var stem = "quiver-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
