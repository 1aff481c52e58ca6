using Quiver.Art;
using Quiver.Engine;
using Quiver.Record;

namespace Quiver.Scenes;

/// <summary>
/// The player's record on its own, outside the game's flow (started with --scene Record): the record
/// panel of the menu, open on its statistics page with the keyboard focus on its first tab, for looking
/// at the pages (the arrow keys and Enter reach the achievements) and measuring them.
/// </summary>
public static class RecordScene
{
    public const string Name = "Record";

    public static void Register() => GameApp.RegisterExtraScene(Name, Build);

    private static void Build(Scene scene)
    {
        Time.timeScale = 1f;
        var canvas = UIKit.CreateCanvas("RecordCanvas");
        FlowLook.Backdrop(canvas.transform, Color.Hex("#3E8EDE"), Color.Hex("#173A6B"));
        var panel = RecordPanel.Build(canvas.transform);
        new GameObject("RecordOpener").AddComponent<Opener>().panel = panel; // the panel itself starts hidden
    }

    /// <summary>Opens the panel on the first frame, with the focus shown, as a keyboard player finds it.</summary>
    private sealed class Opener : Behaviour
    {
        public RecordPanel panel = null!;
        private bool done;

        protected override void Start() => Open();

        private void Open()
        {
            if (done) return;
            done = true;
            panel.Open();
            EventSystem.current.focus.Focus(panel.statsTab);
        }
    }
}
