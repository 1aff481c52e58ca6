using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Scenes.Stage;
using Quiver.Data;

namespace Quiver.Tools;

/// <summary>
/// Plays stage levels through the same input a player gives: it moves the pointer to aim at the centre of
/// the level's target (off by a random error of a set size), holds the left button for a full draw, lets
/// go, waits for the arrow camera, and clicks through the start and result panels at their buttons.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>Aim error (standard deviation per axis, degrees).</summary>
    public float aimError;
    /// <summary>Frames to let the view settle on the aim before drawing, and to hold the draw.</summary>
    public int settleFrames = 45;
    public int drawFrames = 75;
    /// <summary>Frames between two clicks, so every panel change is seen before the next click.</summary>
    public int clickPause = 40;

    /// <summary>Shots loosed and buttons pressed, for the host's log and for checks.</summary>
    public int shots { get; private set; }
    public int clicks { get; private set; }
    /// <summary>The part that deals with the policy panel, the consent form and ads.</summary>
    public BotAds ads { get; }

    private enum Phase { Idle, Aiming, Drawing, Waiting, ClickDown, ClickUp }

    private readonly Random rng;
    private Phase phase;
    private int frames;
    private int cooldown;
    private GameObject? readPanel;
    private int readFrames;
    private const int ResultReadFrames = 150;
    private Vector2 clickAt;
    private Vector2 aimOffset; // yaw and pitch error of the current shot, degrees
    private Vector3 lastTargetPoint;
    private bool hasLastTarget;
    private Transform? gold;   // the gold this shot aims at (kept for the whole shot)
    private float frameSeconds = 1f / 60f;
    private readonly SceneLookup<PlayerLook> looks = new();
    private readonly SceneLookup<BowWeapon> weapons = new();

    public AutoplayBot(float aimErrorDegrees, int seed)
    {
        aimError = Math.Max(0f, aimErrorDegrees);
        rng = new Random(seed);
        ads = new BotAds(seed);
    }

    /// <summary>Starts a bot on the game's frame hook; returns it.</summary>
    public static AutoplayBot Attach(GameOptions options)
    {
        var bot = new AutoplayBot(options.AutoplayAimError, options.Seed);
        GameApp.BeforeTick += bot.BeforeTick;
        return bot;
    }

    // What the bot holds: written every frame, since a host writes the real devices before the bot runs.
    private bool buttonDown;
    private Vector2? pointer;

    public void BeforeTick(float frameSeconds)
    {
        if (frameSeconds > 0f) this.frameSeconds = Math.Min(frameSeconds, 0.1f);
        Decide();
        Input.SetKey(KeyCode.Mouse0, buttonDown);
        if (pointer.HasValue) Input.SetMousePosition(pointer.Value);
    }

    private void Decide()
    {
        if (cooldown > 0) cooldown--;
        switch (phase)
        {
            case Phase.ClickDown:
                buttonDown = true;
                phase = Phase.ClickUp;
                return;
            case Phase.ClickUp:
                buttonDown = false;
                clicks++;
                cooldown = clickPause;
                phase = Phase.Idle;
                return;
        }

        if (ads.Decide(cooldown == 0, out var adButton))
        {
            if (phase is Phase.Aiming or Phase.Drawing) Reset();
            if (adButton != null && cooldown == 0) Click(adButton);
            return;
        }

        if (MenuStep()) return;

        var gm = GameManger.Instance;
        if (gm == null || gm.IsDestroyed || !gm.gameObject.activeInHierarchy)
        {
            // A range without a level (the bow range): just shoot.
            if (weapons.Get() != null) Play();
            else Reset();
            return;
        }

        if (gm.GamePanel != null && gm.GamePanel.activeInHierarchy) Play();
        else
        {
            if (phase is Phase.Aiming or Phase.Drawing) Reset();
            if (cooldown > 0) return;
            var panel = FirstActive(gm.StartPanel, gm.LevelCompletePanel, gm.GameOverPanel, gm.PausePanel);
            if (panel == null) return;
            // Once a run the bot watches the final shot again, as a player would, and lets it play out.
            if (Record.ShotReplay.Playing) return;
            if (panel == gm.LevelCompletePanel || panel == gm.GameOverPanel)
            {
                // a result card is read before going on, as a player would: its stars and coins count in
                if (panel != readPanel) { readPanel = panel; readFrames = ResultReadFrames; }
                if (readFrames-- > 0) return;
                if (!replayWatched && panel.GetComponentsInChildren<Button>().FirstOrDefault(b => b.gameObject.name == "ReplayButton" && b.IsInteractable()) is { } replay)
                {
                    replayWatched = true;
                    readPanel = null; // the card is read again when the replay hands it back
                    Click(replay);
                    return;
                }
            }
            var button = PickButton(panel, panel == gm.GameOverPanel ? new[] { "retry", "restart", "again" }
                : panel == gm.LevelCompletePanel ? (cameThroughMenu ? new[] { "menu", "home" } : new[] { "next", "continue" })
                : panel == gm.PausePanel ? new[] { "resume", "continue", "play" }
                : new[] { "start", "play", "go" });
            if (button != null) Click(button);
        }
    }

    private bool replayWatched;

    private void Reset()
    {
        buttonDown = false;
        phase = Phase.Idle;
        frames = 0;
        hasLastTarget = false;
        gold = null;
    }

    // ----- shooting ------------------------------------------------------------------------

    private void Play()
    {
        var look = looks.Get();
        var weapon = weapons.Get();
        if (look == null || weapon == null) return;
        frames++;
        switch (phase)
        {
            case Phase.Idle:
            case Phase.Waiting:
                if (!ArcheryBar.canFire || WeaponShared.ArrowCount < 1) { phase = Phase.Waiting; return; }
                // A new shot: draw this shot's error.
                aimOffset = new Vector2(Gaussian() * aimError, Gaussian() * aimError);
                phase = Phase.Aiming;
                frames = 0;
                hasLastTarget = false;
                gold = NearestGold();
                Aim(look);
                return;
            case Phase.Aiming:
                Aim(look);
                if (frames >= settleFrames)
                {
                    buttonDown = true;
                    phase = Phase.Drawing;
                    frames = 0;
                }
                return;
            case Phase.Drawing:
                Aim(look);
                if (frames >= drawFrames || !ArcheryBar.canFire)
                {
                    buttonDown = false;
                    shots++;
                    phase = Phase.Waiting;
                    frames = 0;
                }
                return;
        }
    }

    /// <summary>Points the pointer at the target centre (leading a moving target a little), plus this shot's error.</summary>
    private void Aim(PlayerLook look)
    {
        var eye = look.view != null ? look.view.position : Vector3.UnitY * FirstPersonRig.EyeHeight;
        if (gold == null || gold.gameObject.IsDestroyed || !gold.gameObject.activeInHierarchy) gold = NearestGold();
        if (gold == null) return;
        var point = gold.position;
        // The view eases after the pointer: aim ahead of a moving target by the lag of that easing, plus
        // the frame the target still moves as the arrow is loosed. (It stops then, so the flight needs no lead.)
        float k = 1f - MathF.Exp(-look.followRate * frameSeconds);
        if (hasLastTarget) point += (gold.position - lastTargetPoint) * (1f / Math.Max(1e-3f, k));
        lastTargetPoint = gold.position;
        hasLastTarget = true;

        var dir = Vector3.Normalize(point - eye);
        float yaw = MathF.Atan2(-dir.X, -dir.Z) + aimOffset.X * MathUtil.Deg2Rad;
        float pitch = MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) + aimOffset.Y * MathUtil.Deg2Rad;
        var aimed = new Vector3(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        pointer = look.PointerFor(aimed);
    }

    private static readonly GameObject?[] Targets = new GameObject?[4];

    private static void NearestGold(Transform t, ref Transform? best, ref float bestDistance)
    {
        if (!t.gameObject.activeSelf) return;
        if (t.gameObject.GetComponent<ArcheryColorScore>() is { scoreReward: 10 })
        {
            float d = t.position.LengthSquared();
            if (d < bestDistance) { bestDistance = d; best = t; }
        }
        for (int i = 0; i < t.childCount; i++) NearestGold(t.GetChild(i), ref best, ref bestDistance);
    }

    /// <summary>The centre of the level's target: the gold of the nearest face on a shown target object.</summary>
    private static Transform? NearestGold()
    {
        var gm = GameManger.Instance;
        Transform? best = null;
        float bestDistance = float.MaxValue;
        if (gm != null && !gm.IsDestroyed)
        {
            Targets[0] = gm.ArcheryTarget1; Targets[1] = gm.ArcheryTarget2; Targets[2] = gm.ArcheryTarget3; Targets[3] = gm.BonusTarget;
        }
        else Array.Clear(Targets);
        foreach (var t in Targets)
        {
            if (t == null || !t.activeInHierarchy) continue;
            NearestGold(t.transform, ref best, ref bestDistance);
        }
        if (best != null) return best;
        // A range without the level's target objects: any gold in sight.
        foreach (var go in World.Current.Objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy || go.name != "Ring10" && go.GetComponent<ArcheryColorScore>() is not { scoreReward: 10 }) continue;
            float d = go.transform.position.LengthSquared();
            if (d < bestDistance) { bestDistance = d; best = go.transform; }
        }
        return best;
    }

    private float Gaussian()
    {
        double u1 = 1.0 - rng.NextDouble(), u2 = rng.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }

    // ----- clicking ------------------------------------------------------------------------

    private static GameObject? FirstActive(params GameObject?[] panels)
    {
        foreach (var p in panels) if (p != null && p.activeInHierarchy) return p;
        return null;
    }

    /// <summary>The panel's button whose name matches a wish (in order), else its first pressable button.</summary>
    private static Button? PickButton(GameObject panel, string[] wishes)
    {
        var buttons = panel.GetComponentsInChildren<Button>().Where(b => b.IsInteractable() && b.GetComponent<RectTransform>() != null).ToList();
        foreach (var w in wishes)
            foreach (var b in buttons)
                if (b.gameObject.name.Contains(w, StringComparison.OrdinalIgnoreCase)) return b;
        return buttons.FirstOrDefault();
    }

    private void Click(Button button)
    {
        clickAt = UILayout.ScreenRect(button.GetComponent<RectTransform>()!).center;
        buttonDown = false;
        pointer = clickAt;
        phase = Phase.ClickDown;
    }
}
