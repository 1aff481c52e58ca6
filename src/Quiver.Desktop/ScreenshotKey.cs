namespace Quiver.Desktop;

/// <summary>Takes the screenshot the F12 key asked for, into "screenshots" in the data folder.</summary>
public sealed class ScreenshotKey
{
    private readonly string folder;

    public ScreenshotKey(string dataDir) => folder = Path.Combine(dataDir, "screenshots");

    /// <summary>After drawing, before the frame is shown.</summary>
    public void Take(Action<string> save)
    {
        if (!Kit.ScreenshotKey.Pending) return;
        var path = Kit.ScreenshotKey.NextFree(folder, DateTime.Now);
        save(path);
        Kit.ScreenshotKey.Taken(File.Exists(path) ? path : null);
    }
}
