using Quiver.Data;
namespace Quiver;

/// <summary>
/// The game's process-wide values (level number, shot flags, counters, single instances) put back to how
/// a new process starts them. The desktop runs this once; tests run it before every fresh run.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        // Each subsystem adds its statics here as it is built.
        Quiver.Framework.WeaponShared.Reset();
        GameSettings.ResetStatics();
        Progress.LevelSelection.ResetStatics();
        Progress.currency.ResetStatics();
        Menu.MenuManager.ResetStatics();
        Widgets.ModalDialog.ResetStatics();
        Menu.DailyReward.ResetStatics();
        Menu.ScrollSnapRectBase.ResetStatics();
        Shop.ArcherSelection.ResetStatics();
        Shop.ArrowSelection.ResetStatics();
        Shop.GunSelection.ResetStatics();
        Monetization.AdsManager.ResetStatics();
        Monetization.MobileToast.ResetStatics();
        Monetization.FirebaseManager.ResetStatics();
        Monetization.AppOpenAdapter.ResetStatics();
        Monetization.Screens.AdOverlays.ResetStatics();
        Monetization.AnalyticsManager.ResetStatics();
        Quiver.Platform.StandIns.Reset(); // joins the old stand-ins' threads before their dispatcher queue is emptied
        Monetization.Adapters.ThreadDispatcher.ResetStatics();
        Monetization.Adapters.ConsentManager.ResetStatics();
        Monetization.Adapters.AdsRemoteSettings.ResetStatics();
        Widgets.SaveNotice.ResetStatics();
        Play.GameManger.ResetStatics();
        Play.ArcheryBar.ResetStatics();
        Settings.PlayerSettings.ResetStatics();
        Widgets.FocusVeil.ResetStatics();
        Widgets.HoverSound.ResetStatics();
        Widgets.ScreenshotKey.ResetStatics();
        Settings.SettingsPanel.ResetStatics();
        Art.ArtAhead.ResetStatics();
        Scenes.Stage.GlideSkip.ResetStatics();
        Record.Achievements.ResetStatics();
        Record.PlayStats.ResetStatics();
        Record.AchievementToast.ResetStatics();
        Record.PlayRecorder.ResetStatics();
        Record.ShotReplay.ResetStatics();
        Record.RecordPanel.ResetStatics();
    }
}
