/*
 * Checks how GameSettings.Current comes out when a TestHost runs on a data directory holding a
 * settings file, once valid and once malformed. Both tests write the file before creating the
 * host, and read the settings while the host is alive.
 */
using Quiver.Tests.Support;
using Quiver.Data;

namespace Quiver.Tests.Data;

public class GameSettingsTests
{
    [Fact]
    public void Settings_file_in_the_data_directory_overrides_the_defaults()
    {
        // A fresh GUID gives the test its own directory, so no other run's file can be picked up.
        var dir = Path.Combine(Path.GetTempPath(), "quiver-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), """{ "PrivacyPolicyUrl": "https://example.org/p", "StoreAppId": "a b&c" }""");
        using var host = new TestHost(new GameOptions(), dataDir: dir);
        Assert.Equal("https://example.org/p", GameSettings.Current.PrivacyPolicyUrl);
        // The identifier is escaped: it can only ever be the value of the id query key.
        Assert.Equal("https://play.google.com/store/apps/details?id=a%20b%26c", GameSettings.Current.StoreAppDetailsUrl);
    }

    [Fact]
    public void Unreadable_settings_file_leaves_the_defaults()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quiver-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), "{ not json");
        using var host = new TestHost(new GameOptions(), dataDir: dir);
        // Comparing with a new GameSettings keeps this check valid if the default changes.
        Assert.Equal(new GameSettings().PrivacyPolicyUrl, GameSettings.Current.PrivacyPolicyUrl);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.quiver.archery", GameSettings.Current.StoreAppDetailsUrl);
    }
}
