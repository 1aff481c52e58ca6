using Quiver.Engine;
using Quiver.Play;

namespace Quiver.Settings;

/// <summary>
/// The pause key (Escape unless changed) or a gamepad's Start pauses the level while it is being played
/// and resumes it from the pause card; the back key (Escape, or B) also resumes it and pauses too.
/// </summary>
public sealed class PauseKey : Behaviour
{
    public GameManger game = null!;

    protected override void Update()
    {
        // The settings panel over the pause card takes the back key for itself.
        if (Settings.SettingsPanel.HasBackKey) return;
        bool pause = Settings.KeyBindings.Pressed(Settings.BoundAction.Pause) || Input.GetKeyDown(KeyCode.GamepadStart);
        if (!pause && !Input.backPressed) return;
        if (game.GamePanel.activeSelf) game.Panel("PausePanel");
        else if (game.PausePanel.activeSelf) game.Panel("GamePanel");
    }
}
