using Quiver.Data;
using Quiver.Engine;
using Quiver.Progress;

namespace Quiver.Record;

/// <summary>
/// One achievement: a title, what it asks, and how far the player has got (<see cref="Progress"/> of
/// <see cref="Goal"/>). Those that are a single deed (a level won with its last arrow) are earned by the
/// deed itself and have no progress until then.
/// </summary>
public sealed class Achievement
{
    public required string Id { get; init; }
    public required string Title { get; init; }
    public required string Description { get; init; }
    public int Goal { get; init; } = 1;
    /// <summary>Progress towards the goal from the statistics; null for a single deed.</summary>
    public Func<int>? Count { get; init; }

    public string Key => key ??= "Achievement." + Id;
    private string? key;

    /// <summary>Earned and kept: once 1, it stays earned whatever the counters say later.</summary>
    public bool Earned => PlayerPrefs.GetInt(Key, 0) == 1;

    /// <summary>Progress shown on the list, 0..Goal (the goal once earned).</summary>
    public int Progress => Earned ? Goal : Math.Clamp(Count?.Invoke() ?? 0, 0, Goal);
}

/// <summary>
/// The game's achievements, earned once and kept for good under "Achievement.&lt;Id&gt;" = 1. They are
/// checked after every counted shot, every decided level and every change in the menu that could earn
/// one; each newly earned one is named in a toast.
/// </summary>
public static class Achievements
{
    // Made before the list: its progress reads them.
    private static readonly string[] BowKeys = Keys(EquipmentCatalogue.Bows.Count, PrefKeys.Unlock);
    private static readonly string[] ArrowKeys = Keys(EquipmentCatalogue.Arrows.Count, PrefKeys.ArrowUnlock);
    private static readonly string[] ArcherKeys = Keys(EquipmentCatalogue.Archers.Count, PrefKeys.ArcherUnlock);

    public static readonly Achievement[] All =
    {
        new() { Id = "FirstTen", Title = "First bullseye", Description = "Hit the 10 ring", Count = () => Stats.Tens },
        new() { Id = "GoldRush", Title = "Gold rush", Description = "Hit the 10 ring 25 times", Goal = 25, Count = () => Stats.Tens },
        new() { Id = "Centurion", Title = "Centurion", Description = "Hit the 10 ring 100 times", Goal = 100, Count = () => Stats.Tens },
        new() { Id = "HotStreak", Title = "Hot streak", Description = "Shoot 5 arrows in a row into the 9 or 10", Goal = 5, Count = () => Stats.BestRun },
        new() { Id = "Unstoppable", Title = "Unstoppable", Description = "Shoot 10 arrows in a row into the 9 or 10", Goal = 10, Count = () => Stats.BestRun },
        new() { Id = "WarmingUp", Title = "Warming up", Description = "Loose 100 arrows", Goal = 100, Count = () => Stats.Arrows },
        new() { Id = "FullQuiver", Title = "Full quiver", Description = "Loose 1,000 arrows", Goal = 1000, Count = () => Stats.Arrows },
        new() { Id = "FirstWin", Title = "First win", Description = "Win a level", Count = () => Stats.Won },
        new() { Id = "Seasoned", Title = "Seasoned", Description = "Win 50 levels", Goal = 50, Count = () => Stats.Won },
        new() { Id = "ThreeStars", Title = "Three stars", Description = "Win a level with three stars", Count = () => Stats.ThreeStars },
        new() { Id = "Stage1Stars", Title = "Meadow master", Description = "Three stars on every level of stage 1", Goal = LevelSelection.LevelsPerStage, Count = () => PlayStats.ThreeStarLevels(0) },
        new() { Id = "Stage2Stars", Title = "Forest master", Description = "Three stars on every level of stage 2", Goal = LevelSelection.LevelsPerStage, Count = () => PlayStats.ThreeStarLevels(1) },
        new() { Id = "Stage3Stars", Title = "Desert master", Description = "Three stars on every level of stage 3", Goal = LevelSelection.LevelsPerStage, Count = () => PlayStats.ThreeStarLevels(2) },
        new() { Id = "LastArrow", Title = "Last gasp", Description = "Win a level with its last arrow" },
        new() { Id = "Flawless", Title = "Flawless", Description = "Score with every arrow of a level" },
        new() { Id = "AllGold", Title = "All gold", Description = "Every arrow of a level in the 9 or 10" },
        new() { Id = "SevenDays", Title = "Week of gifts", Description = "Claim all seven daily rewards of a cycle" },
        new() { Id = "Bowyer", Title = "Bowyer", Description = "Own every bow", Goal = EquipmentCatalogue.Bows.Count, Count = () => Owned(BowKeys) },
        new() { Id = "Fletcher", Title = "Fletcher", Description = "Own every arrow", Goal = EquipmentCatalogue.Arrows.Count, Count = () => Owned(ArrowKeys) },
        new() { Id = "FullCompany", Title = "Full company", Description = "Own every archer", Goal = EquipmentCatalogue.Archers.Count, Count = () => Owned(ArcherKeys) },
        new() { Id = "Treasure", Title = "Treasure", Description = "Earn 1,000 coins", Goal = 1000, Count = () => PlayStats.Read(RecordKeys.CoinsEarned) },
        new() { Id = "Dedicated", Title = "Dedicated", Description = "Spend an hour shooting", Goal = 60, Count = () => (int)Math.Min(int.MaxValue, Stats.Seconds / 60) },
    };

    private static string[] Keys(int n, Func<int, string> key) => Enumerable.Range(0, n).Select(key).ToArray();

    private static int Owned(string[] keys)
    {
        int n = 0;
        foreach (var k in keys) if (PlayerPrefs.GetInt(k, 0) == 1) n++;
        return n;
    }

    // The totals are read once per check, not once per achievement.
    private static StageStats Stats => stats ??= PlayStats.Overall();
    private static StageStats? stats;

    /// <summary>Raised once for each achievement at the moment it is earned (the toast listens).</summary>
    public static event Action<Achievement>? Earned;

    public static Achievement? Find(string id) => Array.Find(All, a => a.Id == id);

    /// <summary>Earns every achievement whose goal has been reached and that was not earned before.</summary>
    public static void Check()
    {
        stats = null;
        try
        {
            foreach (var a in All)
                if (a.Count != null && !a.Earned && a.Count() >= a.Goal) Earn(a);
        }
        finally { stats = null; }
    }

    /// <summary>Earns one achievement (a deed); nothing happens if it was earned before.</summary>
    public static void Earn(string id)
    {
        if (Find(id) is { } a && !a.Earned) Earn(a);
    }

    private static void Earn(Achievement a)
    {
        PlayerPrefs.SetInt(a.Key, 1);
        Earned?.Invoke(a);
    }

    internal static void ResetStatics() { Earned = null; stats = null; }
}
