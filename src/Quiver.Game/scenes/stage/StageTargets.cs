using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;
using Quiver.Art;

namespace Quiver.Scenes.Stage;

/// <summary>
/// The four target objects of a stage scene, each switched off until the level controller picks one:
/// near, middle and far single faces on wooden stands, and the bonus gallery of small sliding faces.
/// Every face has ten scoring rings; the boss, a backboard behind it and the range backstop are miss
/// zones. A target that moves slides on a rail, driven by an animation clip that freezes during a shot.
/// </summary>
public static class StageTargets
{
    public const int MissLayer = 23;
    public const string SlideClip = "Slide";

    public sealed class Templates
    {
        public required GameObject ScorePop;
        public required Text ScoreText;
        public required GameObject RingFx;
        public required GameObject MissFx;
    }

    public sealed class Target
    {
        public required GameObject Root;
        /// <summary>Centre of the face (or of the gallery), moving with it; the close-up camera looks here.</summary>
        public required Transform Aim;
        public required float Radius;
        public readonly List<ArcheryColorScore> Rings = new();
        public readonly List<ArrowMissed> Zones = new();
        public readonly List<LeftRight> Movers = new();
    }

    public const float FaceHeight = 1.35f;

    /// <summary>Distance and face radius of the three single targets.</summary>
    public static readonly (string name, float distance, float radius, float slide)[] Singles =
    {
        ("ArcheryTarget1", 12f, 0.75f, 1.6f),
        ("ArcheryTarget2", 20f, 1.0f, 2.2f),
        ("ArcheryTarget3", 30f, 1.25f, 2.8f),
    };

    /// <summary>Hidden templates the rings and zones copy at every hit (kept under a switched-off holder).</summary>
    public static Templates BuildTemplates()
    {
        var holder = new GameObject("Templates");
        holder.SetActive(false);

        var pop = UIKit.CreateWorldCanvas("ScorePop", Vector3.Zero, new Vector2(300, 110), 0.006f, holder.transform);
        var text = UIKit.Label(pop.transform, "+10", 84, UIKit.Center, new Vector2(300, 110), default, Color.white, TextAnchor.MiddleCenter, "Text");
        text.outlineColor = new Color(0.1f, 0.08f, 0.06f, 0.9f);
        text.shadowColor = new Color(0, 0, 0, 0.45f);
        text.resizeTextForBestFit = false;
        text.wrap = false;
        var size = pop.gameObject.AddComponent<ScoreSize>();
        size.convas = pop.gameObject;
        // The text floats a little in front of the face (towards the archer) so it never sinks into the rings,
        // and beside the middle of the face (a metre to the right, a little up), so it never covers where the
        // arrow struck; it fades out before it climbs into the head-up display.
        text.transform.localPosition = new Vector3(167f, 50f, 30f);
        pop.gameObject.AddComponent<PopFade>().text = text;

        var ringFx = Burst(holder, "RingFx", Color.Hex("#FFF1A6"), Color.Hex("#FF9A1F").WithAlpha(0f), 30, 3.2f);
        var missFx = Burst(holder, "MissFx", Color.Hex("#E9D39A"), Color.Hex("#8A6A3A").WithAlpha(0f), 18, 1.8f);
        return new Templates { ScorePop = pop.gameObject, ScoreText = text, RingFx = ringFx, MissFx = missFx };
    }

    private static GameObject Burst(GameObject holder, string name, Color start, Color end, int count, float speed)
    {
        var go = new GameObject(name);
        go.transform.SetParent(holder.transform, false);
        var p = go.AddComponent<ParticleBurst>();
        p.startColor = start;
        p.endColor = end;
        p.burstCount = count;
        p.speed = speed;
        p.lifetime = 0.7f;
        p.size = 0.05f;
        p.spreadDegrees = 180f;
        go.AddComponent<DestroyAfter>().seconds = 1.5f;
        return go;
    }

    /// <summary>A single face on a stand at a distance down the range; it slides when <paramref name="slideSpeed"/> is above 0.</summary>
    public static Target BuildSingle(string name, float distance, float radius, float slideHalfWidth, float slideSpeed, StageTheme theme, Templates t)
    {
        var root = new GameObject(name);
        root.transform.position = new Vector3(0f, 0f, -distance);
        var mover = Prims.Group(root.transform, "Mover", layer: 0);
        var target = new Target { Root = root, Aim = null!, Radius = radius };
        // Bigger faces stand a little higher so the stand keeps its feet under the boss.
        float height = MathF.Max(FaceHeight, radius + 0.45f);
        var face = Face(mover.transform, new Vector3(0f, height, 0f), radius, height, theme, t, target, withStand: true);
        target.Aim = face.transform;

        // A plank backboard behind the boss catches what misses the bale.
        float board = radius * 2.6f;
        var back = new GameObject("Backboard") { layer = MissLayer };
        back.transform.SetParent(mover.transform, false);
        back.transform.localPosition = new Vector3(0f, height, -radius * 0.45f - 0.12f);
        var col = back.AddComponent<BoxCollider>();
        col.size = new Vector3(board, board, 0.1f);
        for (int i = 0; i < 5; i++)
            Prims.Shape(back.transform, "Plank", PrimitiveType.Box, new Vector3(0f, (i - 2) * board / 5f, 0f), new Vector3(board, board / 5f - 0.02f, 0.08f),
                Prims.Vary(new Random(i + (int)distance), theme.Wood, 0.08f), TexturePattern.Wood, 2f, shadow: true);
        Prims.Shape(back.transform, "Post", PrimitiveType.Box, new Vector3(-board * 0.42f, -height / 2f - 0.1f, -0.08f), new Vector3(0.12f, height + 0.2f, 0.12f), theme.Wood.Scaled(0.8f), TexturePattern.Wood);
        Prims.Shape(back.transform, "Post", PrimitiveType.Box, new Vector3(board * 0.42f, -height / 2f - 0.1f, -0.08f), new Vector3(0.12f, height + 0.2f, 0.12f), theme.Wood.Scaled(0.8f), TexturePattern.Wood);
        AddZone(back, t, target, Surface.Wood);

        if (slideSpeed > 0f)
        {
            Rail(root.transform, slideHalfWidth + board / 2f);
            Slide(mover, target, slideHalfWidth, 4.5f, 0f, slideSpeed);
        }
        root.SetActive(false);
        return target;
    }

    /// <summary>The bonus gallery: three small faces sliding to and fro on a frame, each out of step with the others.</summary>
    public static Target BuildBonus(float slideSpeed, StageTheme theme, Templates t)
    {
        var root = new GameObject("BonusTarget");
        root.transform.position = new Vector3(0f, 0f, -16f);
        var target = new Target { Root = root, Aim = null!, Radius = 0.32f };
        var center = Prims.Group(root.transform, "GalleryCentre", new Vector3(0f, 2f, 0f), layer: 0);
        target.Aim = center.transform;

        // Frame: two posts and three rails, painted in the stage colours.
        foreach (float x in new[] { -3.6f, 3.6f })
            Prims.Shape(root.transform, "Post", PrimitiveType.Box, new Vector3(x, 1.6f, -0.25f), new Vector3(0.2f, 3.2f, 0.2f), theme.Wood, TexturePattern.Wood, shadow: true);
        Prims.Shape(root.transform, "Top", PrimitiveType.Box, new Vector3(0f, 3.25f, -0.25f), new Vector3(7.6f, 0.22f, 0.24f), theme.Flags[0]);
        var rows = new[] { (y: 2.65f, phase: 0f, speed: 1f), (y: 1.85f, phase: 0.5f, speed: 1.35f), (y: 1.05f, phase: 0.25f, speed: 0.8f) };
        for (int i = 0; i < rows.Length; i++)
        {
            Prims.Shape(root.transform, "Rail", PrimitiveType.Box, new Vector3(0f, rows[i].y - 0.42f, -0.2f), new Vector3(7.2f, 0.06f, 0.08f), Color.Hex("#6B6B6B"));
            var mover = Prims.Group(root.transform, "Mover" + (i + 1), new Vector3(0f, rows[i].y, 0f), layer: 0);
            var face = Face(mover.transform, Vector3.Zero, target.Radius, 0f, theme, t, target, withStand: false);
            // A small round plate behind each face.
            var plate = new GameObject("Plate") { layer = MissLayer };
            plate.transform.SetParent(mover.transform, false);
            plate.transform.localPosition = new Vector3(0f, 0f, -0.06f);
            plate.AddComponent<DiscCollider>().outerRadius = target.Radius * 1.35f;
            Prims.Shape(plate.transform, "Wood", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(target.Radius * 2.7f, 0.08f, target.Radius * 2.7f),
                theme.Wood, TexturePattern.Wood, euler: new Vector3(90f, 0f, 0f), shadow: true);
            AddZone(plate, t, target, Surface.Wood);
            Slide(mover, target, 2.9f, 3.2f, rows[i].phase, slideSpeed * rows[i].speed);
        }
        // A painted board behind the gallery is a miss zone too.
        var back = new GameObject("GalleryBoard") { layer = MissLayer };
        back.transform.SetParent(root.transform, false);
        back.transform.localPosition = new Vector3(0f, 1.85f, -0.4f);
        back.AddComponent<BoxCollider>().size = new Vector3(7.2f, 2.9f, 0.1f);
        Prims.Shape(back.transform, "Paint", PrimitiveType.Box, Vector3.Zero, new Vector3(7.2f, 2.9f, 0.08f), theme.Backstop.Scaled(0.9f), TexturePattern.Wood, 3f);
        Prims.Shape(back.transform, "Stripe", PrimitiveType.Box, new Vector3(0f, 0f, 0.045f), new Vector3(7.2f, 0.12f, 0.01f), theme.Flags[1]);
        AddZone(back, t, target, Surface.Wood);

        root.SetActive(false);
        return target;
    }

    /// <summary>One ten-ring face; each ring scores its points with a chime on its own source.</summary>
    private static GameObject Face(Transform parent, Vector3 position, float radius, float standHeight, StageTheme theme, Templates t, Target target, bool withStand)
    {
        var applause = new GameObject("Crowd");
        applause.transform.SetParent(parent, false);
        var crowd = applause.AddComponent<AudioSource>();
        crowd.playOnAwake = false;

        var face = TargetFace.Build(parent, radius, (ring, points) =>
        {
            var chime = ring.AddComponent<AudioSource>();
            chime.clip = GameSounds.RingHit(points);
            chime.playOnAwake = false;
            var score = ring.AddComponent<ArcheryColorScore>();
            score.scoreReward = points;
            score.ScorePop = t.ScorePop;
            score.FXEffect = t.RingFx;
            score.ScoreText = t.ScoreText;
            score.ScoreColor = PopColor(points);
            score.Audio = crowd;
            score.Claping = GameSounds.Applause;
            score.Sting = GameSounds.Bullseye;
            target.Rings.Add(score);
        }, withStand, MissLayer, standHeight, "Face");
        face.transform.localPosition = position;

        if (withStand)
        {
            // The round boss behind the rings is the face's own miss zone.
            var bossFront = FindDeep(face.transform, "BossFront");
            if (bossFront != null) AddZone(bossFront.gameObject, t, target, Surface.Straw);
        }
        return face;
    }

    /// <summary>Score pop-up colour: bright versions of the ring colours, readable against sky and straw.</summary>
    public static Color PopColor(int points) => points switch
    {
        >= 9 => Color.Hex("#FFD42E"),
        >= 7 => Color.Hex("#FF5147"),
        >= 5 => Color.Hex("#45B6FF"),
        >= 3 => Color.Hex("#F2F2F2"),
        _ => Color.Hex("#FFFFFF"),
    };

    public static readonly Color MissColor = Color.Hex("#FF6B5E");

    /// <summary>Makes an object with a collider a miss zone: layer 23, "MISSED" pop-up, the strike sound of its surface.</summary>
    public static ArrowMissed AddZone(GameObject go, Templates t, Target? target, Surface surface, float volume = 1f)
    {
        go.layer = MissLayer;
        var marked = go.AddComponent<StrikeSurface>();
        marked.surface = surface;
        marked.variants = GameSounds.Impacts(surface);
        var src = go.AddComponent<AudioSource>();
        src.clip = marked.variants[0];
        src.volume = volume;
        src.playOnAwake = false;
        var zone = go.AddComponent<ArrowMissed>();
        zone.ScorePop = t.ScorePop;
        zone.FXEffect = t.MissFx;
        zone.ScoreText = t.ScoreText;
        zone.ScoreColor = MissColor;
        target?.Zones.Add(zone);
        return zone;
    }

    /// <summary>Slides an object side to side about its place: a looping clip that starts (and stands, at speed 0) in the middle.</summary>
    private static void Slide(GameObject mover, Target target, float halfWidth, float period, float phase, float speed)
    {
        var home = mover.transform.localPosition;
        var anim = mover.AddComponent<Animation>();
        anim.AddClip(new AnimationClip(SlideClip, period, WrapMode.Loop, (go, n) =>
            go.transform.localPosition = home + new Vector3(halfWidth * MathF.Sin((n + phase) * MathF.Tau), 0f, 0f)));
        var lr = mover.AddComponent<LeftRight>();
        lr.Anim = anim;
        lr.AnimName = SlideClip;
        lr.speed = speed;
        // Until the first frame's update the clip must not run at its default speed.
        anim[SlideClip]!.speed = speed;
        target.Movers.Add(lr);
    }

    private static void Rail(Transform parent, float halfLength)
    {
        foreach (float z in new[] { -0.35f, 0.35f })
            Prims.Shape(parent, "Rail", PrimitiveType.Box, new Vector3(0f, 0.04f, z), new Vector3(halfLength * 2f, 0.08f, 0.08f), Color.Hex("#7C7F86"));
        for (int i = 0; i <= 8; i++)
            Prims.Shape(parent, "Sleeper", PrimitiveType.Box, new Vector3(-halfLength + i * halfLength / 4f, 0.02f, 0f), new Vector3(0.18f, 0.04f, 1f), Color.Hex("#6A4A2E"));
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.gameObject.name == name) return c;
            var f = FindDeep(c, name);
            if (f != null) return f;
        }
        return null;
    }
}
