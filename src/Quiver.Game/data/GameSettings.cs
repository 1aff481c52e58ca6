using System.Text.Json;
using Quiver.Engine;

namespace Quiver.Data;

/// <summary>
/// Addresses and identifiers the game links to, in one place. The defaults live here; a JSON file with
/// the same property names may replace any of them.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Optional file in the data directory that overrides the defaults.</summary>
    public const string FileName = "settings.json";

    public static GameSettings Current { get; set; } = new();

    /// <summary>Web address of the app store (scheme and host).</summary>
    public string StoreUrl { get => storeUrl; set => storeUrl = value ?? ""; }
    private string storeUrl = "https://play.google.com";

    /// <summary>The game's identifier in the store.</summary>
    public string StoreAppId { get => storeAppId; set => storeAppId = value ?? ""; }
    private string storeAppId = "com.quiver.archery";

    /// <summary>The maker's developer identifier in the store.</summary>
    public string StoreDeveloperId { get => storeDeveloperId; set => storeDeveloperId = value ?? ""; }
    private string storeDeveloperId = "Quiver+Games";

    /// <summary>Store identifier of the maker's other game.</summary>
    public string OtherGameAppId { get => otherGameAppId; set => otherGameAppId = value ?? ""; }
    private string otherGameAppId = "com.quiver.skarnhold3d";

    /// <summary>Wait between two daily rewards, in seconds (at most 2 147 483, the largest wait the timer can count).</summary>
    public int DailyRewardSeconds { get => dailyRewardSeconds; set => dailyRewardSeconds = Math.Clamp(value, 0, 2_147_483); }
    private int dailyRewardSeconds = 86_400;

    /// <summary>Privacy-policy page; empty means none is configured.</summary>
    public string PrivacyPolicyUrl { get => privacyPolicyUrl; set => privacyPolicyUrl = value ?? ""; }
    private string privacyPolicyUrl = "https://quiver.example.com/privacy";

    /// <summary>The first network's application identifier.</summary>
    public string AdmobAppId { get; set; } = "ca-app-pub-0000000000000000~0000000000";

    /// <summary>The game's own units on the first network (used when test ads are off).</summary>
    public AdUnitSet AdmobUnits { get => admobUnits; set => admobUnits = value ?? new(); }
    private AdUnitSet admobUnits = new()
    {
        Banner = "ca-app-pub-0000000000000000/0000000001",
        MREC = "ca-app-pub-0000000000000000/0000000002",
        Interstitial = "ca-app-pub-0000000000000000/0000000003",
        Rewarded = "ca-app-pub-0000000000000000/0000000004",
        AppOpen = "ca-app-pub-0000000000000000/0000000005",
    };

    /// <summary>The first network's published test units (its public test publisher), one per format.</summary>
    public AdUnitSet AdmobTestUnits { get => admobTestUnits; set => admobTestUnits = value ?? new(); }
    private AdUnitSet admobTestUnits = new()
    {
        Banner = "ca-app-pub-3940256099942544/9214589741",
        MREC = "ca-app-pub-3940256099942544/6300978111",
        Interstitial = "ca-app-pub-3940256099942544/1033173712",
        Rewarded = "ca-app-pub-3940256099942544/5224354917",
        AppOpen = "ca-app-pub-3940256099942544/9257395921",
        NativeAd = "ca-app-pub-3940256099942544/2247696110",
    };

    /// <summary>The mediation SDK's key (a secret: never logged, only a masked form).</summary>
    public string MaxSdkKey { get => maxSdkKey; set => maxSdkKey = value ?? ""; }
    private string maxSdkKey = "quiver-desktop-mediation-key-0000000000000000000000000000000000000000000000000000";

    /// <summary>The game's units on the mediation network.</summary>
    public AdUnitSet MaxUnits { get => maxUnits; set => maxUnits = value ?? new(); }
    private AdUnitSet maxUnits = new()
    {
        Banner = "0000000000000001",
        MREC = "0000000000000002",
        Interstitial = "0000000000000003",
        Rewarded = "0000000000000004",
        AppOpen = "0000000000000005",
    };

    /// <summary>Hashed identifier of the developers' test device for consent debugging (32 upper-case hex digits).</summary>
    public string ConsentTestDeviceHashedId { get => consentTestDevice; set => consentTestDevice = value ?? ""; }
    private string consentTestDevice = "9C1F0D6E3B7A48C2A5E4D1B8F0C37A26";

    /// <summary>The store's app-details page of this game.</summary>
    public string StoreAppDetailsUrl => StoreUrl.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(StoreAppId);

    /// <summary>The store's developer page of the maker.</summary>
    public string StoreDeveloperUrl => StoreUrl.TrimEnd('/') + "/store/apps/developer?id=" + Uri.EscapeDataString(StoreDeveloperId);

    /// <summary>The store's app-details page of the maker's other game.</summary>
    public string OtherGameDetailsUrl => StoreUrl.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(OtherGameAppId);

    /// <summary>Largest settings file read.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Reads settings from a JSON file; a missing or unreadable file leaves the defaults.</summary>
    public static GameSettings Load(string path)
    {
        try
        {
            // a regular file only, read without blocking and only up to a size no settings file reaches
            switch (SafeFile.ReadText(path, MaxFileBytes, out var text, out var why))
            {
                case SafeFile.ReadResult.Missing: return new GameSettings();
                case SafeFile.ReadResult.Unreadable: throw new IOException(why);
            }
            return JsonSerializer.Deserialize<GameSettings>(text) ?? new GameSettings();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Settings file '" + path + "' could not be read; using defaults.");
            return new GameSettings();
        }
    }

    internal static void ResetStatics() => Current = new GameSettings();
}
