using System.Collections.Frozen;
using Quiver.Engine;

namespace Quiver.Settings;

/// <summary>What a rebindable key does in a stage.</summary>
public enum BoundAction { Draw, Pause }

/// <summary>
/// The keys for drawing and loosing the bow and for pausing, changeable by the player and kept by key
/// name in the preference store. A key already doing something else is refused with a hint naming
/// what it does, so no key ever ends up with two jobs. The mouse button and the gamepad keep their
/// fixed controls beside the bound keys.
/// </summary>
public static class KeyBindings
{
    public const string DrawKeyPref = "DrawKey";
    public const string PauseKeyPref = "PauseKey";
    public const KeyCode DefaultDraw = KeyCode.Space;
    public const KeyCode DefaultPause = KeyCode.Escape;

    /// <summary>Keys with a fixed job of their own (menus, full screen, screenshots) and that job.</summary>
    private static readonly FrozenDictionary<KeyCode, string> Fixed = new Dictionary<KeyCode, string>
    {
        [KeyCode.Return] = "pressing buttons",
        [KeyCode.Tab] = "moving between buttons",
        [KeyCode.UpArrow] = "moving between buttons",
        [KeyCode.DownArrow] = "moving between buttons",
        [KeyCode.LeftArrow] = "moving between buttons",
        [KeyCode.RightArrow] = "moving between buttons",
        [KeyCode.F11] = "full screen",
        [KeyCode.F12] = "screenshots",
        [KeyCode.LeftAlt] = "full screen (Alt+Enter)",
        [KeyCode.RightAlt] = "full screen (Alt+Enter)",
    }.ToFrozenDictionary();

    public static KeyCode Get(BoundAction action)
    {
        var (pref, fallback) = Slot(action);
        int slot = (int)action;
        string stored = PlayerPrefs.GetString(pref, FallbackNames[slot]);
        // Asked every frame in play: the stored text is parsed again only when it is another text than last time.
        if (ReferenceEquals(stored, lastStored[slot])) return lastKey[slot];
        // Only a key's own name: a number or a list ("-1", "Escape, Space") parses too, as no key or another one.
        var key = Enum.IsDefined(typeof(KeyCode), stored) && Enum.Parse<KeyCode>(stored) is var k && IsBindable(k) ? k : fallback;
        lastStored[slot] = stored;
        lastKey[slot] = key;
        return key;
    }

    private static readonly string[] FallbackNames = { DefaultDraw.ToString(), DefaultPause.ToString() };
    private static readonly string?[] lastStored = new string?[2];
    private static readonly KeyCode[] lastKey = new KeyCode[2];

    /// <summary>True while the action's bound key is held.</summary>
    public static bool Held(BoundAction action) => Input.GetKey(Get(action));

    /// <summary>True on the frame the action's bound key went down.</summary>
    public static bool Pressed(BoundAction action) => Input.GetKeyDown(Get(action));

    /// <summary>Whether a key may be bound at all: keyboard keys only (not mouse or gamepad buttons).</summary>
    public static bool IsBindable(KeyCode k) =>
        k != KeyCode.None && k is not (KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2) && !k.ToString().StartsWith("Gamepad", StringComparison.Ordinal);

    /// <summary>
    /// Binds a key to an action unless something else already uses it. Answers null when bound (or when
    /// the key was already this action's), else the hint to show, e.g. "Space is already used for draw / loose".
    /// </summary>
    public static string? TryBind(BoundAction action, KeyCode key)
    {
        if (!IsBindable(key)) return $"{KeyName(key)} cannot be bound";
        if (Get(action) == key) return null;
        var other = action == BoundAction.Draw ? BoundAction.Pause : BoundAction.Draw;
        if (Get(other) == key) return $"{KeyName(key)} is already used for {ActionName(other)}";
        if (Fixed.TryGetValue(key, out var job)) return $"{KeyName(key)} is already used for {job}";
        // Escape stays the back key; only pausing (which it also does) may share it.
        if (key == KeyCode.Escape && action != BoundAction.Pause) return "Escape is already used as the back key";
        PlayerPrefs.SetString(Slot(action).pref, key.ToString());
        return null;
    }

    public static void ResetToDefaults()
    {
        PlayerPrefs.SetString(DrawKeyPref, DefaultDraw.ToString());
        PlayerPrefs.SetString(PauseKeyPref, DefaultPause.ToString());
    }

    public static string ActionName(BoundAction a) => a == BoundAction.Draw ? "draw / loose" : "pause";

    /// <summary>A key's name as a player reads it.</summary>
    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.Return => "Enter",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    /// <summary>The first keyboard key that went down this frame, or None (used while waiting for a new binding).</summary>
    public static KeyCode FirstKeyDown()
    {
        foreach (var k in AllKeys)
            if (k != KeyCode.None && Input.GetKeyDown(k) && IsBindable(k)) return k;
        return KeyCode.None;
    }

    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();

    private static (string pref, KeyCode fallback) Slot(BoundAction a) =>
        a == BoundAction.Draw ? (DrawKeyPref, DefaultDraw) : (PauseKeyPref, DefaultPause);
}
