using Quiver.Engine;
using Quiver.Play;

namespace Quiver.Kit;

/// <summary>Escape pauses the level while it is being played, and resumes it from the pause card.</summary>
public sealed class PauseKey : Behaviour
{
    public GameManger game = null!;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (game.GamePanel.activeSelf) game.Panel("PausePanel");
        else if (game.PausePanel.activeSelf) game.Panel("GamePanel");
    }
}
