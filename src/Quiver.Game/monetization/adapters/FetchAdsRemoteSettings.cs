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
        // Read with the care of every data file: a regular file only, never blocking, and no more than a
        // settings text can take (in UTF-8 a character takes up to four bytes).
        switch (SafeFile.ReadText(path, AdsRemoteSettings.MaxTextLength * 4L, out var text, out var why))
        {
            case SafeFile.ReadResult.Read: ParseData(text); break;
            case SafeFile.ReadResult.Unreadable: MonetizationLogger.LogWarning($"Remote settings file could not be read: {why}."); break;
        }
    }
}
