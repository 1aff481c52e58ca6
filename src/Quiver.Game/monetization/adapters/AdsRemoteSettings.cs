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
    /// Applies the stored text, or stores these values when there is none. A stored text that does not
    /// parse is replaced by the values held now (the built-in ones on a first load), never half applied.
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
    /// Stores a received settings text and applies it. A text that does not parse is refused, so the last
    /// good settings stay in force and stored.
    /// </summary>
    public void Save(string json)
    {
        MonetizationLogger.Log("Saved RemoteSettings: \n\n" + json);
        if (!TryParse(json, out _, out _, out _))
        {
            MonetizationLogger.LogWarning("RemoteSettings text ignored: it is not a settings object.");
            return;
        }
        PlayerPrefs.SetString(prefsKey, json);
        PlayerPrefs.Save();
        Load();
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
        if (string.IsNullOrWhiteSpace(text)) return false;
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
