namespace Quiver.Engine;

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>The window's size in pixels and the screen sleep setting.</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
    public static float dpi { get; set; } = 96f;
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
    public static bool fullScreen { get; set; }
    /// <summary>Set by the game to ask for full screen (true) or a window (false); the host clears it once done.</summary>
    public static bool? fullScreenRequest { get; set; }
    /// <summary>Whether frames wait for the display's refresh (the player's setting; the host applies it).</summary>
    public static bool vSync { get; set; } = true;

    internal static void Reset()
    {
        width = 1280; height = 720; dpi = 96f; sleepTimeout = SleepTimeout.SystemSetting; fullScreen = false;
        fullScreenRequest = null; vSync = true;
    }
}
