using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Data;
using Quiver.Progress;

namespace Quiver.Record;

/// <summary>
/// Counts a level's play into the player's record as it happens: every arrow when it lands (its ring,
/// or nothing, and where it struck on the face), the time spent shooting, and the level itself when its
/// result shows (round, win, best score, the deeds that earn achievements). The arrows and the time are
/// counted in memory and written with the result, or when the level is paused or left, so a landing
/// arrow costs its frame nothing. It only watches: the level's own counters, coins and progress are the
/// level's business.
/// </summary>
public sealed class PlayRecorder : Behaviour
{
    /// <summary>The faces of one target object and their radius (the bonus gallery has three).</summary>
    public sealed class TargetFaces
    {
        public required GameObject Root;
        public required Transform[] Faces;
        public required float Radius;
    }

    public static PlayRecorder? Instance { get; private set; }

    public BowWeapon weapon = null!;
    public GameManger game = null!;
    public TargetFaces[] targets = Array.Empty<TargetFaces>();
    public ShotReplay? replay;
    /// <summary>The stage scene being played ("Scene1" to "Scene3").</summary>
    public string stageScene = "";

    /// <summary>Where this level's arrows struck on the face, in face radii.</summary>
    public readonly List<Vector2> levelStrikes = new(64);
    public int LevelShots { get; private set; }
    public int LevelScored { get; private set; }
    public int LevelTopRings { get; private set; }

    /// <summary>Set once the level's result is counted.</summary>
    public bool Decided { get; private set; }
    public bool Won { get; private set; }
    public bool NewBest { get; private set; }
    /// <summary>Best score of the level before this round (0 when it had none).</summary>
    public int BestBefore { get; private set; }

    private int stage = -1;
    private ArrowProjectile? watching;
    private int scoreBeforeLast = -1;
    private float seconds;
    private bool checkPending, pauseSaved;
    private ShotTally tally = null!;

    protected override void Awake()
    {
        Instance = this;
        stage = RecordKeys.StageIndex(stageScene);
        tally = new ShotTally(stage);
    }

    protected override void Start()
    {
        if (weapon != null) weapon.onReleased += Released;
    }

    protected override void OnDestroy()
    {
        if (weapon != null) weapon.onReleased -= Released;
        Save();
        if (Instance == this) Instance = null;
    }

    private void Released(ArrowProjectile arrow)
    {
        watching = arrow;
        if (WeaponShared.ArrowCount != 0) return;
        scoreBeforeLast = GameManger.currentScore;
        replay?.Begin(arrow, ActiveTarget()?.Root);
    }

    private TargetFaces? ActiveTarget()
    {
        foreach (var t in targets) if (t.Root.activeSelf) return t;
        return null;
    }

    protected override void LateUpdate()
    {
        if (watching != null && (watching.IsDestroyed || watching.stuck || watching.leftRange)) Landed();
        // A long stall (the window dragged, a breakpoint) is not time spent shooting.
        if (game.GamePanel.activeSelf) seconds += Math.Min(Time.unscaledDeltaTime, 0.25f);
        bool paused = game.PausePanel.activeSelf;
        if (paused && !pauseSaved) Save(); // the player may leave from the pause card, or the game
        pauseSaved = paused;
        if (!Decided && (game.LevelCompletePanel.activeSelf || game.GameOverPanel.activeSelf)) Decide();
        if (checkPending) { checkPending = false; Achievements.Check(); }
    }

    /// <summary>Writes the arrows and the whole seconds counted so far, and has the achievements checked.</summary>
    private void Save()
    {
        if (tally.Arrows > 0) { tally.Save(); checkPending = true; }
        PlayStats.SavePendingCoins();
        int whole = (int)seconds;
        if (whole > 0) { PlayStats.NoteSeconds(stage, whole); seconds -= whole; checkPending = true; }
    }

    private void Landed()
    {
        var arrow = watching!;
        watching = null;
        int points = 0;
        Vector2? onFace = null;
        if (!arrow.IsDestroyed && arrow.stuck && arrow.struck is { } struck && !struck.IsDestroyed)
        {
            if (struck.layer == ArrowProjectile.RingLayer && struck.GetComponent<ArcheryColorScore>() is { } ring)
            {
                points = ring.scoreReward;
                var faces = ActiveTarget();
                if (faces != null && ring.transform.parent is { } face) onFace = OnFace(face, faces.Radius, arrow.hitPoint);
            }
            else onFace = NearestFace(arrow.hitPoint);
        }
        LevelShots++;
        if (points > 0) LevelScored++;
        if (points >= 9) LevelTopRings++;
        if (onFace is { } p && ShotGroup.Keeps(p) && levelStrikes.Count < levelStrikes.Capacity) levelStrikes.Add(p);
        tally.Add(points, onFace);
    }

    /// <summary>A strike as seen on a face: x to the archer's right, y up, in radii.</summary>
    public static Vector2 OnFace(Transform face, float radius, Vector3 hitPoint)
    {
        var local = face.InverseTransformPoint(hitPoint);
        return new Vector2(local.X, local.Y) / Math.Max(0.01f, radius);
    }

    /// <summary>A strike beside the rings (the boss, the backboard, a plate) on the nearest face of the level's target, if it lies close to that face.</summary>
    private Vector2? NearestFace(Vector3 hitPoint)
    {
        var t = ActiveTarget();
        if (t == null) return null;
        Transform? best = null;
        float bestD = float.MaxValue;
        foreach (var f in t.Faces)
        {
            float d = Vector3.DistanceSquared(f.position, hitPoint);
            if (d < bestD) { bestD = d; best = f; }
        }
        if (best == null) return null;
        var local = best.InverseTransformPoint(hitPoint);
        // Only what struck near the face's own plane: the ground in front of the stand is no part of the group.
        if (MathF.Abs(local.Z) > Math.Max(0.6f, t.Radius)) return null;
        var p = new Vector2(local.X, local.Y) / Math.Max(0.01f, t.Radius);
        return ShotGroup.Keeps(p) ? p : null;
    }

    /// <summary>Counts the Decided level once (the result card's pieces ask as they show; the frame's end asks too).</summary>
    public void Decide()
    {
        if (Decided) return;
        if (!game.LevelCompletePanel.activeSelf && !game.GameOverPanel.activeSelf) return;
        Decided = true;
        Won = game.LevelCompletePanel.activeSelf;
        int level = LevelSelection.LevelNo;
        int score = GameManger.currentScore;
        Save();
        BestBefore = PlayStats.NoteRound(stage, level, score, Won);
        NewBest = stage >= 0 && score > BestBefore && score > 0;

        int i = level - 1;
        int arrows = i >= 0 && i < game.ArrowAvailable.Length ? game.ArrowAvailable[i] : 0;
        bool allShot = arrows > 0 && LevelShots >= arrows;
        if (Won && !StageLevels.IsBonus(level) && i >= 0 && i < game.RequiredScore.Length
            && scoreBeforeLast >= 0 && scoreBeforeLast < game.RequiredScore[i] && score >= game.RequiredScore[i])
            Achievements.Earn("LastArrow");
        if (allShot && LevelScored >= LevelShots) Achievements.Earn("Flawless");
        if (allShot && LevelShots >= 3 && LevelTopRings >= LevelShots) Achievements.Earn("AllGold");
        // The grade is written as the card shows, maybe after this: the goals are checked at the frame's end.
        checkPending = true;
    }

    internal static void ResetStatics() => Instance = null;
}
