using Quiver.Engine;

namespace Quiver.Monetization.Adapters;

/// <summary>
/// Entry for ad settings received from outside. On the desktop the "outside" is an optional file,
/// remote-settings.json in the data folder, read once when the start-up sequence starts this component.
/// </summary>
public sealed class FetchAdsRemoteSettings : Behaviour
{
    public const string FileName = "remote-settings.json";

    public bool hasInitialized;

    public void Initialize()
    {
        hasInitialized = true;
        Fetch();
    }

    /// <summary>Applies a received settings text: anything of at least three characters goes to the settings.</summary>
    public void ParseData(string data)
    {
        if (!string.IsNullOrEmpty(data) && data.Length >= 3) AdsRemoteSettings.Instance.Save(data);
    }

    private void Fetch()
    {
        if (string.IsNullOrEmpty(Application.persistentDataPath)) return;
        string path = Path.Combine(Application.persistentDataPath, FileName);
        try
        {
            if (File.Exists(path)) ParseData(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MonetizationLogger.LogWarning("Remote settings file could not be read.");
        }
    }
}
