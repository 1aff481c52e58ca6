using Quiver.Data;
using Quiver.Engine;

namespace Quiver.Monetization.Adapters;

/// <summary>Process-wide queries and switches of the advertising layer; its only state is three preference keys.</summary>
public static class AdConstants
{
    public const string PrivacyPolicyKey = "PrivacyPolicy";
    public const string DevModeKey = "DevMode";
    public const string ShowAppOpenKey = "ShowAppOpen";

    /// <summary>True unless the device reports that no network is reachable.</summary>
    public static bool InternetAvailable => Application.internetReachability != NetworkReachability.NotReachable;

    public static bool PolicyAccepted => PlayerPrefs.GetInt(PrivacyPolicyKey, 0) == 1;

    /// <summary>Records the acceptance and writes it to disk at once.</summary>
    public static void AcceptPolicy()
    {
        PlayerPrefs.SetInt(PrivacyPolicyKey, 1);
        PlayerPrefs.Save();
    }

    /// <summary>A development build, or debug mode switched on by the hidden gesture.</summary>
    public static bool IsDebugBuild => Application.isDevelopmentBuild || PlayerPrefs.GetInt(DevModeKey, 0) == 1;

    /// <summary>False on the very first query of an installation (which marks the key), true ever after.</summary>
    public static bool ShowAppOpenAfterwards
    {
        get
        {
            if (PlayerPrefs.HasKey(ShowAppOpenKey)) return true;
            PlayerPrefs.SetInt(ShowAppOpenKey, 1);
            return false;
        }
    }

    /// <summary>Turns debug mode on for the next launch and quits; does nothing when it is already on.</summary>
    public static void SwitchToDebugMode()
    {
        if (IsDebugBuild) return;
        PlayerPrefs.SetInt(DevModeKey, 1);
        MobileToast.Show("Debug Mode Enabled", false);
        PlayerPrefs.Save();
        Application.Quit();
    }

    /// <summary>The first network's published test unit of a format, or null for a format without one.</summary>
    public static string? GetAdmobTestID(AdFormat format)
    {
        var t = GameSettings.Current.AdmobTestUnits;
        return format switch
        {
            AdFormat.Banner => t.Banner,
            AdFormat.MREC => t.MREC,
            AdFormat.Interstitial => t.Interstitial,
            AdFormat.Rewarded => t.Rewarded,
            AdFormat.AppOpen => t.AppOpen,
            AdFormat.NativeAd => t.NativeAd,
            _ => null,
        };
    }
}
