using System.Globalization;

namespace Quiver.Progress;

/// <summary>
/// Every preference key the game itself keeps (progress, coins, shop, reward timing, sound, carousel pages).
/// The advertising layer keeps its own keys next to its code.
/// </summary>
public static class PrefKeys
{
    public const string Coins = "coins";
    public const string Stage1Level = "Stage1Level";
    public const string Stage2Level = "Stage2Level";
    public const string Stage3Level = "Stage3Level";
    public const string Gun = "GUN";
    public const string GunUnlockPrefix = "UNLOCK";
    public const string Arrow = "ARROW";
    public const string ArrowUnlockPrefix = "ARROWUNLOCK";
    public const string Archer = "ARCHER";
    public const string ArcherUnlockPrefix = "ARCHERUNLOCK";
    public const string Panel = "Panel";
    public const string Index = "index";
    public const string Day = "day";
    public const string LastRewarded = "LastRewarded";
    public const string Sound = "sound";
    public const string Music = "music";

    /// <summary>Texts of the two settings keys.</summary>
    public const string On = "on", Off = "off";

    /// <summary>Ownership key of a bow: "UNLOCK" and the index in plain decimal.</summary>
    public static string Unlock(int bowIndex) => Indexed(GunUnlockPrefix, bowIndex);

    public static string ArrowUnlock(int arrowIndex) => Indexed(ArrowUnlockPrefix, arrowIndex);

    public static string ArcherUnlock(int archerIndex) => Indexed(ArcherUnlockPrefix, archerIndex);

    /// <summary>Prefix followed by the index without leading zeros, whatever the machine's culture.</summary>
    public static string Indexed(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Progress key of a stage scene ("Scene1" to "Scene3"); null for any other name.</summary>
    public static string? StageLevel(string? sceneName) => sceneName switch
    {
        "Scene1" => Stage1Level,
        "Scene2" => Stage2Level,
        "Scene3" => Stage3Level,
        _ => null,
    };
}
