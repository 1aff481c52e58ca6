using Quiver.Engine;

namespace Quiver.Progress;

/// <summary>
/// What every stored key of the game holds, in one table: the save file is checked against it when it
/// is opened, so a value of the other kind (a hand edit, a damaged file) is kept aside with the file
/// instead of being read as the default and then written over. A key added to the game belongs here.
/// </summary>
public static class StoredKinds
{
    /// <summary>Keys held exactly.</summary>
    public static readonly IReadOnlyDictionary<string, PrefKind> Keys = new Dictionary<string, PrefKind>(StringComparer.Ordinal)
    {
        // progress, coins, shop, reward, carousel
        [PrefKeys.Coins] = PrefKind.Int,
        [PrefKeys.Stage1Level] = PrefKind.Int,
        [PrefKeys.Stage2Level] = PrefKind.Int,
        [PrefKeys.Stage3Level] = PrefKind.Int,
        [PrefKeys.Gun] = PrefKind.Int,
        [PrefKeys.Arrow] = PrefKind.Int,
        [PrefKeys.Archer] = PrefKind.Int,
        [PrefKeys.Panel] = PrefKind.Int,
        [PrefKeys.Index] = PrefKind.Int,
        [PrefKeys.Day] = PrefKind.Int,
        [PrefKeys.LastRewarded] = PrefKind.Text,
        [PrefKeys.Sound] = PrefKind.Text,
        [PrefKeys.Music] = PrefKind.Text,
        // the advertising side
        [Monetization.AdKeys.FirstTimeHack] = PrefKind.Int,
        [Monetization.AdKeys.DevMode] = PrefKind.Int,
        [Monetization.AdKeys.PrivacyPolicy] = PrefKind.Int,
        [Monetization.AdKeys.ShowAppOpen] = PrefKind.Int,
        [Monetization.AdKeys.AdsSettings] = PrefKind.Text,
        // settings
        [Settings.PlayerSettings.MusicVolumeKey] = PrefKind.Int,
        [Settings.PlayerSettings.EffectsVolumeKey] = PrefKind.Int,
        [Settings.PlayerSettings.AimSensitivityKey] = PrefKind.Int,
        [Settings.PlayerSettings.ReducedMotionKey] = PrefKind.Int,
        [Settings.PlayerSettings.UiScaleKey] = PrefKind.Int,
        [Settings.PlayerSettings.ColourBlindKey] = PrefKind.Int,
        [Settings.KeyBindings.DrawKeyPref] = PrefKind.Text,
        [Settings.KeyBindings.PauseKeyPref] = PrefKind.Text,
        [Settings.WindowPlacement.XKey] = PrefKind.Int,
        [Settings.WindowPlacement.YKey] = PrefKind.Int,
        [Settings.WindowPlacement.WidthKey] = PrefKind.Int,
        [Settings.WindowPlacement.HeightKey] = PrefKind.Int,
        [Settings.WindowPlacement.FullScreenKey] = PrefKind.Int,
    };

    /// <summary>Families of keys made of a prefix and an item index.</summary>
    public static readonly IReadOnlyList<(string prefix, PrefKind kind)> Families = new[]
    {
        (PrefKeys.GunUnlockPrefix, PrefKind.Int),
        (PrefKeys.ArrowUnlockPrefix, PrefKind.Int),
        (PrefKeys.ArcherUnlockPrefix, PrefKind.Int),
    };

    /// <summary>What the key holds, or null for a key the game does not keep.</summary>
    public static PrefKind? Of(string key)
    {
        if (Keys.TryGetValue(key, out var kind)) return kind;
        foreach (var (prefix, k) in Families)
            if (key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal) && IsIndex(key.AsSpan(prefix.Length))) return k;
        return null;
    }

    private static bool IsIndex(ReadOnlySpan<char> digits)
    {
        foreach (var c in digits) if (c is < '0' or > '9') return false;
        return true;
    }
}
