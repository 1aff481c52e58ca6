using System.Text;
using System.Text.Json;
using Quiver.Data;
using Quiver.Engine;

namespace Quiver.Monetization.Adapters;

/// <summary>
/// Three tunable ad values with built-in defaults, kept in the preference store as JSON so that settings
/// received once survive restarts. A stored text is applied over the built-in values key by key.
/// </summary>
public sealed class AdsRemoteSettings
{
    public bool ShowInternetPopup = true;
    public bool ShowMediationOn2GB;
    /// <summary>Minimum time between interstitials, in whole seconds.</summary>
    public int NextInterstitialDelay = 10;

    public const string prefsKey = "AdsSettings_Key";

    private static AdsRemoteSettings? m_Instance;

    /// <summary>The loaded settings (the built-in ones with the stored text applied).</summary>
    public static AdsRemoteSettings Instance
    {
        get
        {
            if (m_Instance == null)
            {
                m_Instance = BuiltIn();
                m_Instance.Load();
            }
            return m_Instance;
        }
    }

    public static void Initialize() => _ = Instance;

    /// <summary>The asset built into the game.</summary>
    public static AdsRemoteSettings BuiltIn() => new()
    {
        ShowInternetPopup = RemoteSettingsAsset.ShowInternetPopup,
        ShowMediationOn2GB = RemoteSettingsAsset.ShowMediationOn2GB,
        NextInterstitialDelay = RemoteSettingsAsset.NextInterstitialDelay,
    };

    /// <summary>
    /// Longest settings text taken in, in characters. The three values take under a hundred; a received
    /// text may carry other keys, but one of this size is not settings, and storing it would bloat the save.
    /// </summary>
    public const int MaxTextLength = 64 * 1024;

    /// <summary>
    /// Applies the stored text, or stores these values when there is none. A stored text that does not
    /// parse (or is oversized) is replaced by the values held now (the built-in ones on a first load),
    /// never half applied.
    /// </summary>
    public void Load()
    {
        bool applied = PlayerPrefs.HasKey(prefsKey) && TryApply(PlayerPrefs.GetString(prefsKey, ""));
        if (!applied)
        {
            PlayerPrefs.SetString(prefsKey, ToJson());
            PlayerPrefs.Save();
        }
        MonetizationLogger.Log("Loaded RemoteSettings: \n\n" + PlayerPrefs.GetString(prefsKey, ""));
    }

    /// <summary>
    /// Stores a received settings text and applies it. Only what the game reads of it is stored: the
    /// known keys it holds, in the stored form (keys of other names, of any size, stay out of the save).
    /// A text that does not parse, or is oversized, is refused, so the last good settings stay in force
    /// and stored.
    /// </summary>
    public void Save(string json)
    {
        if (json.Length > MaxTextLength)
        {
            MonetizationLogger.LogWarning($"RemoteSettings text ignored: it is {json.Length} characters long, more than settings ever take ({MaxTextLength}).");
            return;
        }
        MonetizationLogger.Log("Saved RemoteSettings: \n\n" + json);
        if (!TryParse(json, out var popup, out var mediation, out var delay))
        {
            MonetizationLogger.LogWarning("RemoteSettings text ignored: it is not a settings object.");
            return;
        }
        PlayerPrefs.SetString(prefsKey, StoredForm(popup, mediation, delay));
        PlayerPrefs.Save();
        Load();
    }

    /// <summary>The keys given, in declaration order and without spaces; a key not given stays out, so the built-in value still holds for it.</summary>
    public static string StoredForm(bool? showInternetPopup, bool? showMediationOn2GB, int? nextInterstitialDelay)
    {
        var parts = new List<string>(3);
        if (showInternetPopup is bool p) parts.Add("\"ShowInternetPopup\":" + (p ? "true" : "false"));
        if (showMediationOn2GB is bool m) parts.Add("\"ShowMediationOn2GB\":" + (m ? "true" : "false"));
        if (nextInterstitialDelay is int d) parts.Add("\"NextInterstitialDelay\":" + d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return "{" + string.Join(",", parts) + "}";
    }

    /// <summary>The stored form: the three fields in order, no spaces.</summary>
    public string ToJson() =>
        "{\"ShowInternetPopup\":" + (ShowInternetPopup ? "true" : "false") +
        ",\"ShowMediationOn2GB\":" + (ShowMediationOn2GB ? "true" : "false") +
        ",\"NextInterstitialDelay\":" + NextInterstitialDelay.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";

    private bool TryApply(string text)
    {
        if (!TryParse(text, out var popup, out var mediation, out var delay)) return false;
        if (popup is bool p) ShowInternetPopup = p;
        if (mediation is bool m) ShowMediationOn2GB = m;
        if (delay is int d) NextInterstitialDelay = d;
        return true;
    }

    /// <summary>
    /// A JSON object; each of the three keys, when present, must have its field's type. Missing keys leave
    /// the field alone and other keys are ignored.
    /// </summary>
    public static bool TryParse(string? text, out bool? showInternetPopup, out bool? showMediationOn2GB, out int? nextInterstitialDelay)
    {
        showInternetPopup = showMediationOn2GB = null;
        nextInterstitialDelay = null;
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxTextLength) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            foreach (var prop in root.EnumerateObject())
            {
                switch (prop.Name)
                {
                    case nameof(ShowInternetPopup):
                        if (!TryBool(prop.Value, out var a)) return false;
                        showInternetPopup = a;
                        break;
                    case nameof(ShowMediationOn2GB):
                        if (!TryBool(prop.Value, out var b)) return false;
                        showMediationOn2GB = b;
                        break;
                    case nameof(NextInterstitialDelay):
                        if (prop.Value.ValueKind != JsonValueKind.Number || !prop.Value.TryGetInt32(out var n)) return false;
                        nextInterstitialDelay = n;
                        break;
                }
            }
            return true;
        }
        catch (JsonException) { return false; }
    }

    private static bool TryBool(JsonElement e, out bool value)
    {
        value = e.ValueKind == JsonValueKind.True;
        return e.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    internal static void ResetStatics() => m_Instance = null;
}
