/*
 * Checks the on-screen warning for a save file that cannot be written, and its absence when saving
 * works. The failure is real: a directory occupies the path of prefs.json, so no file can be
 * written there.
 */
using Quiver.Data;
using Quiver.Engine;
using Quiver.Tests.Support;
using Quiver.Widgets;

namespace Quiver.Tests.Widgets;

public class SaveNoticeTests
{
    [Fact]
    public void A_store_that_cannot_be_saved_is_told_on_screen_once_with_the_file_and_the_game_plays_on()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quiver-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "prefs.json")); // a folder where the save file should be
        using var host = new TestHost(new GameOptions(), dataDir: dir);

        host.Step(2);
        var shown = SaveNotice.Current;
        Assert.NotNull(shown);
        Assert.Contains("cannot be saved", shown);
        Assert.Contains(host.PrefsPath, shown);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == GameScenes.MenuName, 3000), "the game did not reach its menu");

        // The notice was already up before the menu was reached, so running its full duration
        // again from here must outlast it.
        host.Run(SaveNotice.Seconds);
        Assert.Null(SaveNotice.Current);
        host.Run(5f);
        Assert.Null(SaveNotice.Current); // once, not again and again
    }

    [Fact]
    public void A_sound_store_shows_no_notice()
    {
        using var host = new TestHost(new GameOptions());
        host.Step(5);
        // Without this check, the null below would also pass if the component had never been
        // created.
        Assert.NotNull(TestHost.FindComponent<SaveNotice>());
        Assert.Null(SaveNotice.Current);
    }
}
