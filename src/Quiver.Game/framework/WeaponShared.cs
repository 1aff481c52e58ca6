namespace Quiver.Framework;

/// <summary>Values the weapon framework shares with the level code for the whole run.</summary>
public static class WeaponShared
{
    /// <summary>
    /// Arrows left in the level. The level sets it at set-up; each release lowers it by one, and nothing is
    /// released while it is below one. 0 means the arrow in flight, if any, is the last.
    /// </summary>
    public static int ArrowCount;

    internal static void Reset() => ArrowCount = 0;
}
