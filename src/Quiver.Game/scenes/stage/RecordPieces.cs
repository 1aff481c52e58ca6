using System.Numerics;
using Quiver.Art;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Record;

namespace Quiver.Scenes.Stage;

/// <summary>
/// The player's record in a stage scene: the recorder that counts the level into the statistics, the
/// final-shot replay with its camera and caption, and the record's pieces on the cards, each built by a
/// method of its own so the cards' other contents can change around them: "Best: N" on the start card,
/// and on both result cards the new-best mark, the small face with this level's strikes and the Replay
/// button. "Best: N" goes in the band the start card keeps under its title; on a result card the tag and
/// the face flank the stars under the ribbon, and the button has the row over the card's buttons.
/// </summary>
public static class RecordPieces
{
    public static void Add(string stageScene, FirstPersonRig player, GameManger gm, ActionCam action, StageTargets.Target[] targets, StageUi.Refs ui)
    {
        var obj = new GameObject("PlayRecorder");
        var replay = BuildReplay(obj, action, player.input, ui);
        replay.weapon = player.weapon;
        var recorder = obj.AddComponent<PlayRecorder>();
        recorder.stageScene = stageScene;
        recorder.weapon = player.weapon;
        recorder.game = gm;
        recorder.replay = replay;
        recorder.targets = targets.Select(t => new PlayRecorder.TargetFaces
        {
            Root = t.Root,
            Faces = t.Rings.Select(r => r.transform.parent!).Where(f => f != null).Distinct().ToArray(),
            Radius = t.Radius,
        }).ToArray();

        if (Band(ui.StartPanel, "StartExtras") is { } start) BestLine(start);
        foreach (var panel in new[] { ui.LevelCompletePanel, ui.GameOverPanel })
        {
            if (Band(panel, "ResultExtras") is not { } row) continue;
            var card = row.parent!;
            ShotFace(card);
            NewBestMark(card);
            ReplayButton(row, replay);
        }
    }

    private static Transform? Band(GameObject panel, string name) => panel.transform.Find("Card")?.Find(name);

    /// <summary>"Best: N" under the level's details, while the level has a best score.</summary>
    public static Text BestLine(Transform band)
    {
        var label = UIKit.Label(band, "", 24, UIKit.Center, new Vector2(320, 30), default, UIKit.Ink, name: "BestScore");
        label.gameObject.AddComponent<BestScoreLine>().text = label;
        return label;
    }

    /// <summary>A gold "NEW BEST!" tag left of the stars, shown when this round beat the level's best.</summary>
    public static GameObject NewBestMark(Transform card)
    {
        var tag = UIKit.Image(card, GameSprites.Rounded, UIKit.Top, new Vector2(150, 38), new Vector2(-228, -72), UIKit.Gold, "NewBest");
        tag.type = ImageType.Sliced;
        UIKit.Label(tag.transform, "NEW BEST!", 24, UIKit.Center, new Vector2(140, 34), default, UIKit.Ink, name: "Text");
        card.gameObject.AddComponent<NewBestMark>().mark = tag.gameObject;
        return tag.gameObject;
    }

    /// <summary>The small face right of the stars, with where this level's arrows struck.</summary>
    public static GroupFace ShotFace(Transform card)
    {
        var face = GroupFace.Build(card, UIKit.Top, 80f, new Vector2(232, -50), "LevelGroup", markCount: 32, tight: true);
        face.gameObject.AddComponent<LevelGroupShow>().face = face;
        return face;
    }

    /// <summary>"REPLAY" in the row over the card's buttons: plays the final arrow again.</summary>
    public static Button ReplayButton(Transform row, ShotReplay replay)
    {
        var button = UIKit.Button(row, "REPLAY", ButtonColor.Blue, UIKit.Center, new Vector2(180, 46), default, replay.Play, 24, "ReplayButton");
        button.gameObject.AddComponent<ReplayAvailable>().replay = replay;
        return button;
    }

    /// <summary>The replay's camera (over every other) and its caption, both off until a replay plays.</summary>
    private static ShotReplay BuildReplay(GameObject obj, ActionCam action, InputControl input, StageUi.Refs ui)
    {
        var camObj = new GameObject("ReplayCamera");
        var view = camObj.AddComponent<Camera>();
        view.depth = 50f;
        var blur = camObj.AddComponent<MotionBlur>();
        blur.amount = action._motionBlur != null ? action._motionBlur.amount : 0.55f;
        camObj.SetActive(false);

        var canvas = UIKit.CreateCanvas("ReplayCanvas", 15);
        var backdrop = UIKit.Shade(canvas.transform, "ReplayOverlay", Color.clear); // a press anywhere skips, and reaches nothing beneath
        var tag = UIKit.Panel(backdrop.transform, UIKit.TopLeft, new Vector2(220, 64), new Vector2(24, -20), dark: true, name: "ReplayTag").transform;
        UIKit.Image(tag, GameSprites.Icon(IconKind.Play), UIKit.Left, new Vector2(40, 40), new Vector2(14, 0), new Color(1f, 0.35f, 0.35f, 1f), "Icon");
        UIKit.Label(tag, "REPLAY", 32, UIKit.Left, new Vector2(150, 50), new Vector2(62, 0), Color.white, TextAnchor.MiddleLeft, "ReplayCaption");
        var hint = UIKit.Panel(backdrop.transform, UIKit.Bottom, new Vector2(520, 56), new Vector2(0, 24), dark: true, name: "ReplayHint").transform;
        UIKit.Label(hint, "Click, Space or A to skip", 24, UIKit.Center, new Vector2(500, 48), default, Color.white, name: "Text");
        backdrop.gameObject.SetActive(false);

        var replay = obj.AddComponent<ShotReplay>();
        replay.view = view;
        replay.blur = blur;
        replay.levelCanvas = ui.Canvas.GetComponent<Canvas>()!;
        replay.overlay = backdrop.gameObject;
        replay.actionCam = action;
        replay.input = input;
        return replay;
    }
}

/// <summary>Shows the level's best score on the start card, or nothing before the level was ever played.</summary>
public sealed class BestScoreLine : Behaviour
{
    public Text text = null!;

    protected override void OnEnable()
    {
        int stage = RecordKeys.StageIndex(SceneManager.GetActiveScene().name);
        var key = RecordKeys.Best(stage, Progress.LevelSelection.LevelNo);
        bool has = key != null && PlayerPrefs.HasKey(key);
        text.text = has ? "Best: " + GameManger.Num(PlayStats.Best(stage, Progress.LevelSelection.LevelNo)) : "";
    }
}

/// <summary>On a result card: counts the round (if the recorder has not yet) and shows the new-best tag when it beat the best.</summary>
public sealed class NewBestMark : Behaviour
{
    public GameObject mark = null!;

    protected override void OnEnable()
    {
        var r = PlayRecorder.Instance;
        r?.Decide();
        mark.SetActive(r != null && r.Decided && r.NewBest);
    }
}

/// <summary>On a result card: the level's strikes on the small face.</summary>
public sealed class LevelGroupShow : Behaviour
{
    public GroupFace face = null!;

    protected override void OnEnable()
    {
        var r = PlayRecorder.Instance;
        if (r != null) face.Show(r.levelStrikes, withCentre: false);
    }
}

/// <summary>The Replay button takes presses only while there is a recorded final shot to show.</summary>
public sealed class ReplayAvailable : Behaviour
{
    public ShotReplay replay = null!;
    private Button? button;

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        if (button != null) button.interactable = replay.HasRecording;
    }
}
