using Quiver.Scenes.Stage;

namespace Quiver.Art;

/// <summary>
/// The pictures the menu paints when it is built: the stage cards, the shop's pages, every button and
/// badge, some 160 ms of processor time that the frame building the menu would otherwise spend. The
/// loading screen, which waits 1.5 s before the menu anyway, has them painted on a worker thread; the
/// menu then finds them in the caches (safe to fill from another thread; each picture is painted once).
/// </summary>
public static class MenuArt
{
    private static int started;

    /// <summary>Starts painting them on one worker thread (once a process).</summary>
    public static void PaintAhead()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        Task.Run(Paint);
    }

    internal static void ResetStatics() => started = 0;

    private static void Paint()
    {
        // roughly in the order the menu asks for them, so a menu built early waits the least
        foreach (var theme in new[] { StageTheme.Meadow, StageTheme.Autumn, StageTheme.Desert }) _ = StageCardArt.For(theme);
        _ = GameSprites.PanelDark;
        _ = GameSprites.Panel;
        _ = GameSprites.Rounded;
        _ = GameSprites.Coin;
        _ = GameSprites.Lock;
        _ = GameSprites.Check;
        _ = GameSprites.Star;
        _ = GameSprites.StarEmpty;
        _ = GameSprites.Glow;
        _ = GameSprites.BarTrack;
        _ = GameSprites.PageDot(true);
        _ = GameSprites.PageDot(false);
        _ = GameSprites.BowIcon;
        _ = GameSprites.ArrowIcon;
        _ = GameSprites.ArcherIcon;
        foreach (var c in Enum.GetValues<ButtonColor>()) { _ = GameSprites.Button(c); _ = GameSprites.BarFill(c); }
        _ = GameSprites.Icon(IconKind.Cart);
        _ = GameSprites.Icon(IconKind.Gift);
        foreach (var (icon, color) in new[]
                 {
                     (IconKind.SoundOn, ButtonColor.Blue), (IconKind.MusicOn, ButtonColor.Blue), (IconKind.SoundOff, ButtonColor.Grey),
                     (IconKind.MusicOff, ButtonColor.Grey), (IconKind.Star, ButtonColor.Yellow), (IconKind.Close, ButtonColor.Red),
                     (IconKind.Back, ButtonColor.Orange), (IconKind.Forward, ButtonColor.Orange), (IconKind.Back, ButtonColor.Blue),
                     (IconKind.Forward, ButtonColor.Blue), (IconKind.Play, ButtonColor.Green), (IconKind.Play, ButtonColor.Grey),
                     (IconKind.Settings, ButtonColor.Blue),
                 })
            _ = GameSprites.IconButton(icon, color);
        foreach (var state in Enum.GetValues<DaySlotState>()) _ = GameSprites.DaySlot(state);
        for (int page = 0; page < 3; page++) _ = ShopArt.Background(page);
        _ = ShopArt.Stage;
        _ = GameSounds.Swipe;
    }
}
