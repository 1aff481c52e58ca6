namespace Quiver.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public enum SystemLanguage { English, German, French, Spanish, Italian, Portuguese, Russian, Chinese, Japanese, Korean, Arabic, Turkish, Unknown }

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>What the host tells the game about the application and what the game asks of it.</summary>
public static class Application
{
    /// <summary>Frame-rate cap the host honours; -1 or 0 means none.</summary>
    public static int targetFrameRate { get; set; } = -1;
    /// <summary>
    /// The player's own frame cap: where the game caps the frame rate lower, this one is used instead
    /// (0: no cap at all). Its default, 60, leaves the game's cap as it is.
    /// </summary>
    public static int playerFrameRateCap { get; set; } = 60;
    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public static SystemLanguage systemLanguage { get; set; } = SystemLanguage.English;
    public static bool isDevelopmentBuild { get; set; }
    public static RuntimePlatform platform { get; set; } = RuntimePlatform.LinuxPlayer;
    public static bool isFocused { get; private set; } = true;
    private const string DefaultIdentifier = "com.quiver.archery";
    /// <summary>The game's version, as the build stamped it on the assemblies (Directory.Build.props).</summary>
    private static readonly string DefaultVersion = BuildVersion();
    public static string identifier { get; set; } = DefaultIdentifier;
    public static string version { get; set; } = DefaultVersion;
    public static string persistentDataPath { get; set; } = "";

    /// <summary>True once Quit has been asked for; the host closes at the end of the frame.</summary>
    public static bool quitRequested { get; private set; }

    /// <summary>Opens a web address; the host installs the system opener, tests record the calls.</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public static event Action<bool>? focusChanged;

    public static void Quit() => quitRequested = true;

    /// <summary>Least time in seconds between two links opened: a button pressed again and again starts one browser, not one per press.</summary>
    public const float LinkInterval = 1f;
    private static double lastLinkAt = double.NegativeInfinity;

    public static void OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        double now = Time.realtimeSinceStartup;
        if (now - lastLinkAt < LinkInterval) return;
        lastLinkAt = now;
        UrlOpener?.Invoke(url);
    }

    /// <summary>Called by the host when the window's focus changes.</summary>
    public static void SetFocus(bool focused)
    {
        if (focused == isFocused) return;
        isFocused = focused;
        focusChanged?.Invoke(focused);
    }

    private static string BuildVersion() =>
        typeof(Application).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute a, ..] ? a.InformationalVersion : "0.0.0";

    internal static void Reset()
    {
        targetFrameRate = -1;
        playerFrameRateCap = 60;
        internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        systemLanguage = SystemLanguage.English;
        isDevelopmentBuild = false;
        isFocused = true;
        quitRequested = false;
        UrlOpener = null;
        lastLinkAt = double.NegativeInfinity;
        focusChanged = null;
        persistentDataPath = "";
        platform = RuntimePlatform.LinuxPlayer;
        identifier = DefaultIdentifier;
        version = DefaultVersion;
    }
}

