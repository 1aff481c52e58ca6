namespace Quiver.Desktop.Host;

/// <summary>Multisampled edges: always, never, or only where the GPU is a real one (not a CPU rasteriser).</summary>
public enum MsaaMode { Auto, On, Off }

/// <summary>How the desktop build was asked to run, after the command line was checked.</summary>
public sealed class HostOptions
{
    public string DataDir { get; set; } = "";
    /// <summary>Smallest window the game can be used in; smaller sizes are refused on the command line.</summary>
    public const int MinWidth = Settings.WindowPlacement.MinWidth, MinHeight = Settings.WindowPlacement.MinHeight;

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    /// <summary>The command line chose the window's size or mode, so the one kept from last time is not used.</summary>
    public bool WindowGiven { get; set; }
    public bool Offline { get; set; }
    public bool Dev { get; set; }
    public int? Seed { get; set; }
    public string? Scene { get; set; }
    public int? Level { get; set; }
    public bool Autoplay { get; set; }
    public float? AimError { get; set; }
    public string? Screenshot { get; set; }
    public int AtFrame { get; set; } = 120;
    public int EveryFrames { get; set; }
    public string? EveryDir { get; set; }
    /// <summary>Screenshots taken when a named object first shows (name, file).</summary>
    public List<(string name, string file)> ScreenshotOn { get; } = new();
    /// <summary>Close as soon as every requested screenshot has been saved.</summary>
    public bool QuitAfterShots { get; set; }
    public double? QuitAfter { get; set; }
    public bool Uncapped { get; set; }
    public bool ReportFps { get; set; }
    public bool BareLoop { get; set; }
    /// <summary>Views the bare loop replays, one a frame (hidden; a file --record-camera wrote).</summary>
    public string? CameraPath { get; set; }
    /// <summary>Where the views of this run are written at exit, one a frame (hidden; for the bare loop).</summary>
    public string? RecordCamera { get; set; }
    /// <summary>Clear colour as 0xRRGGBB instead of the fog colour (hidden; for checks of the picture).</summary>
    public int? ClearColour { get; set; }
    /// <summary>Beside every screenshot, the same frame drawn without the renderer's savings (hidden; for checks of the picture).</summary>
    public bool PlainTwins { get; set; }
    public bool ArrowlessTwins { get; set; }
    public MsaaMode Msaa { get; set; } = MsaaMode.Auto;
    /// <summary>A fault planted on purpose (hidden; for checks of the error channel): frame, loop or thread.</summary>
    public string? PlantedFault { get; set; }
    public Quiver.Tools.KeyScript? Keys { get; set; }
    public double? AdFill { get; set; }
    public (double min, double max)? AdLatency { get; set; }
    public bool? ConsentRequired { get; set; }
    public int? MemoryMb { get; set; }
    public Quiver.Engine.SystemLanguage? Language { get; set; }

    /// <summary>
    /// Where save data lives when --data-dir is not given, by each system's convention: Windows
    /// %APPDATA%\Quiver, macOS ~/Library/Application Support/Quiver, elsewhere $XDG_DATA_HOME/quiver or
    /// ~/.local/share/quiver. A Windows or macOS player whose saves are still in the folder earlier
    /// builds used (the local application data folder) keeps them there.
    /// </summary>
    public static string DefaultDataDir() => DefaultDataDir(
        OperatingSystem.IsWindows() ? DataOs.Windows : OperatingSystem.IsMacOS() ? DataOs.MacOS : DataOs.Unix,
        Environment.GetEnvironmentVariable, f => Environment.GetFolderPath(f), Directory.Exists);

    public enum DataOs { Windows, MacOS, Unix }

    internal static string DefaultDataDir(DataOs os, Func<string, string?> env, Func<Environment.SpecialFolder, string> folder, Func<string, bool> exists)
    {
        switch (os)
        {
            case DataOs.Windows:
            {
                var roaming = Path.Combine(folder(Environment.SpecialFolder.ApplicationData), "Quiver");
                var earlier = Path.Combine(folder(Environment.SpecialFolder.LocalApplicationData), "Quiver");
                return !exists(roaming) && exists(earlier) ? earlier : roaming;
            }
            case DataOs.MacOS:
            {
                var home = folder(Environment.SpecialFolder.UserProfile);
                var support = Path.Combine(home, "Library", "Application Support", "Quiver");
                // earlier builds asked .NET for the local application data folder, which has not always been this one
                var earlier = Path.Combine(folder(Environment.SpecialFolder.LocalApplicationData), "Quiver");
                return !exists(support) && earlier != support && exists(earlier) ? earlier : support;
            }
            default:
            {
                var xdg = env("XDG_DATA_HOME");
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quiver");
                return Path.Combine(folder(Environment.SpecialFolder.UserProfile), ".local", "share", "quiver");
            }
        }
    }
}
