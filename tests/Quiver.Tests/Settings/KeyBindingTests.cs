using Quiver.Engine;
using Quiver.Settings;
using Quiver.Tests.Support;

namespace Quiver.Tests.Settings;

/// <summary>Changing the draw and pause keys: a key with another job is refused with a hint saying which.</summary>
public class KeyBindingTests
{
    [Theory]
    [InlineData(BoundAction.Draw, KeyCode.F, null)]
    [InlineData(BoundAction.Draw, KeyCode.Space, null)]  // its own key again: nothing to refuse
    [InlineData(BoundAction.Draw, KeyCode.Escape, "Escape is already used for pause")]
    [InlineData(BoundAction.Pause, KeyCode.Space, "Space is already used for draw / loose")]
    [InlineData(BoundAction.Draw, KeyCode.F11, "F11 is already used for full screen")]
    [InlineData(BoundAction.Pause, KeyCode.F12, "F12 is already used for screenshots")]
    [InlineData(BoundAction.Draw, KeyCode.Return, "Enter is already used for pressing buttons")]
    [InlineData(BoundAction.Pause, KeyCode.Tab, "Tab is already used for moving between buttons")]
    [InlineData(BoundAction.Draw, KeyCode.Mouse0, "Mouse0 cannot be bound")]
    [InlineData(BoundAction.Pause, KeyCode.GamepadA, "GamepadA cannot be bound")]
    public void A_key_with_another_job_is_refused_with_a_hint_and_the_binding_stays(BoundAction action, KeyCode key, string? hint)
    {
        using var host = new TestHost();
        var before = KeyBindings.Get(action);
        Assert.Equal(hint, KeyBindings.TryBind(action, key));
        Assert.Equal(hint == null ? key : before, KeyBindings.Get(action));
    }

    [Fact]
    public void Escape_stays_the_back_key_once_pause_has_moved_off_it()
    {
        using var host = new TestHost();
        Assert.Null(KeyBindings.TryBind(BoundAction.Pause, KeyCode.P));
        Assert.Equal("Escape is already used as the back key", KeyBindings.TryBind(BoundAction.Draw, KeyCode.Escape));
        Assert.Null(KeyBindings.TryBind(BoundAction.Pause, KeyCode.Escape));
    }

    [Theory]
    [InlineData("{\"text\":\"Banana\"}")]   // not a key name
    [InlineData("{\"text\":\"Mouse0\"}")]   // not a key a binding may hold
    [InlineData("{\"int\":7}")]              // a number where a name belongs
    [InlineData("{\"text\":\"-1\"}")]        // a number as text: no key at all
    [InlineData("{\"text\":\"3\"}")]         // a number as text that happens to be a key's place
    [InlineData("{\"text\":\"Escape, Space\"}")] // a list: two keys ored into a third
    public void A_damaged_stored_binding_reads_as_the_default(string stored)
    {
        using var host = new TestHost(prefsJson: "{\"version\":1,\"values\":{\"DrawKey\":" + stored + "}}");
        Assert.Equal(KeyCode.Space, KeyBindings.Get(BoundAction.Draw));
    }

    [Fact]
    public void A_new_binding_is_stored_by_key_name_and_read_back_next_run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quiver-bind-" + Guid.NewGuid().ToString("N"));
        using (var first = new TestHost(dataDir: dir)) { Assert.Null(KeyBindings.TryBind(BoundAction.Draw, KeyCode.Alpha1)); PlayerPrefs.Save(); File.Copy(first.PrefsPath, dir + ".json"); }
        Directory.CreateDirectory(dir);
        File.Copy(dir + ".json", Path.Combine(dir, "prefs.json"));
        using var second = new TestHost(dataDir: dir);
        Assert.Equal("Alpha1", PlayerPrefs.GetString(KeyBindings.DrawKeyPref));
        Assert.Equal(KeyCode.Alpha1, KeyBindings.Get(BoundAction.Draw));
        Assert.Equal("1", KeyBindings.KeyName(KeyCode.Alpha1));
        File.Delete(dir + ".json");
    }

    [Fact]
    public void Reading_the_bound_keys_every_frame_allocates_nothing()
    {
        using var host = new TestHost(prefsJson: "{\"version\":1,\"values\":{\"DrawKey\":{\"text\":\"Alpha1\"}}}");
        Assert.Equal(KeyCode.Alpha1, KeyBindings.Get(BoundAction.Draw)); // first read parses
        Assert.Equal(KeyCode.Escape, KeyBindings.Get(BoundAction.Pause));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { KeyBindings.Held(BoundAction.Draw); KeyBindings.Pressed(BoundAction.Pause); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // a change is still seen at once
        Assert.Null(KeyBindings.TryBind(BoundAction.Draw, KeyCode.Alpha2));
        Assert.Equal(KeyCode.Alpha2, KeyBindings.Get(BoundAction.Draw));
    }
}
