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

    /// <summary>The store's app-details page of this game.</summary>
    public string StoreAppDetailsUrl => StoreUrl.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(StoreAppId);

    /// <summary>The store's developer page of the maker.</summary>
    public string StoreDeveloperUrl => StoreUrl.TrimEnd('/') + "/store/apps/developer?id=" + Uri.EscapeDataString(StoreDeveloperId);

    /// <summary>The store's app-details page of the maker's other game.</summary>
    public string OtherGameDetailsUrl => StoreUrl.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(OtherGameAppId);

    /// <summary>Reads settings from a JSON file; a missing or unreadable file leaves the defaults.</summary>
    public static GameSettings Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return new GameSettings();
            return JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path)) ?? new GameSettings();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Settings file '" + path + "' could not be read; using defaults.");
            return new GameSettings();
        }
    }

    internal static void ResetStatics() => Current = new GameSettings();
}
