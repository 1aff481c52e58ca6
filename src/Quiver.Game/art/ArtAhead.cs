using Quiver.Scenes.Stage;

namespace Quiver.Art;

/// <summary>
/// What a scene paints and synthesises when it is built, made ahead on a worker thread while the screen
/// before it is up, so the frame that builds it does not: the menu's pictures (the stage cards, the
/// shop's pages, every button and badge: some 160 ms of processor time) while the loading screen waits,
/// and a stage's sounds and head-up pictures (another 170 ms) while the menu is open. The scene then
/// finds them in the caches, which are safe to fill from another thread and make each item once.
/// </summary>
public static class ArtAhead
{
    private static int menuStarted, stageStarted;

    /// <summary>Starts making the menu's pictures on one worker thread (once a process).</summary>
    public static void Menu()
    {
        if (Interlocked.Exchange(ref menuStarted, 1) == 1) return;
        Task.Run(PaintMenu);
    }

    /// <summary>Starts making what every stage shares, its sounds and head-up pictures, on one worker thread (once a process).</summary>
    public static void Stage()
    {
        if (Interlocked.Exchange(ref stageStarted, 1) == 1) return;
        Task.Run(MakeStage);
    }

    internal static void ResetStatics() => menuStarted = stageStarted = 0;

    private static void MakeStage()
    {
        // the order the stage asks for them
        foreach (var surface in Enum.GetValues<Quiver.Framework.Surface>()) _ = GameSounds.Impacts(surface);
        for (int points = 10; points >= 1; points--) _ = GameSounds.RingHit(points);
        _ = GameSounds.Bullseye;
        _ = GameSounds.Applause;
        _ = GameSounds.Flight;
        _ = GameSounds.StageMusic;
        _ = GameSounds.BowDraw;
        _ = GameSounds.Release;
        _ = GameSprites.Crosshair;
        _ = GameSprites.IconButton(IconKind.Blank, ButtonColor.Red);
        _ = GameSprites.Check;
        _ = GameSprites.Uncheck;
        _ = GameSprites.ArrowIcon;
        _ = GameSprites.IconButton(IconKind.Pause, ButtonColor.Blue);
        _ = GameSprites.Rounded;
        _ = GameSprites.Star;
        _ = GameSprites.StarEmpty;
        _ = GameSprites.Coin;
        _ = GameSprites.IconButton(IconKind.Home, ButtonColor.Blue);
        _ = GameSprites.IconButton(IconKind.Retry, ButtonColor.Orange);
        _ = GameSprites.IconButton(IconKind.Star, ButtonColor.Yellow);
        _ = GameSprites.Button(ButtonColor.Orange);
        _ = GameSounds.Win;
        _ = GameSounds.Lose;
        _ = GameSprites.BarFill(ButtonColor.Blue);
        _ = GameSprites.IconButton(IconKind.Settings, ButtonColor.Blue);
    }

    private static void PaintMenu()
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
