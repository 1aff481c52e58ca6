using Quiver.Engine;

namespace Quiver.Settings;

/// <summary>A monitor's area on the desktop, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    // Sums in 64 bits: a damaged store's huge place and size would wrap round and seem to fit.
    public bool Contains(int x, int y, int w, int h) => x >= X && y >= Y && (long)x + w <= (long)X + Width && (long)y + h <= (long)Y + Height;
}

/// <summary>Where the window sits and how big it is when not in full screen, and whether it is in full screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string XKey = "WindowX", YKey = "WindowY", WidthKey = "WindowWidth", HeightKey = "WindowHeight", FullScreenKey = "WindowFullScreen";
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    /// <summary>Smallest window kept: the smallest the game can be used in, which is also the host's minimum window size.</summary>
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>The placement kept from the last run, or null when none was kept (or it is incomplete).</summary>
    public static WindowPlacement? Load()
    {
        foreach (var k in new[] { XKey, YKey, WidthKey, HeightKey }) if (!PlayerPrefs.HasKey(k)) return null;
        return new WindowPlacement(PlayerPrefs.GetInt(XKey, int.MinValue), PlayerPrefs.GetInt(YKey, int.MinValue),
            PlayerPrefs.GetInt(WidthKey), PlayerPrefs.GetInt(HeightKey), PlayerPrefs.GetInt(FullScreenKey) == 1);
    }

    public void Save()
    {
        PlayerPrefs.SetInt(XKey, X);
        PlayerPrefs.SetInt(YKey, Y);
        PlayerPrefs.SetInt(WidthKey, Width);
        PlayerPrefs.SetInt(HeightKey, Height);
        PlayerPrefs.SetInt(FullScreenKey, FullScreen ? 1 : 0);
    }

    /// <summary>
    /// The placement to open with: the kept one if its window lies wholly on one of the monitors (it may
    /// have been unplugged, or its resolution lowered, since), else a 1280×720 window centred on the first
    /// monitor (smaller if the monitor is). Full screen is kept either way; with no monitor known at all
    /// the kept placement is trusted.
    /// </summary>
    public static WindowPlacement Resolve(WindowPlacement? kept, IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return kept ?? new WindowPlacement(0, 0, DefaultWidth, DefaultHeight, false);
        if (kept is { } k && k.Width >= MinWidth && k.Height >= MinHeight)
            foreach (var m in monitors)
                if (m.Contains(k.X, k.Y, k.Width, k.Height)) return k;
        var first = monitors[0];
        int w = Math.Min(DefaultWidth, first.Width), h = Math.Min(DefaultHeight, first.Height);
        return new WindowPlacement(first.X + (first.Width - w) / 2, first.Y + (first.Height - h) / 2, w, h, kept?.FullScreen ?? false);
    }
}
