/*
 * Builds a playable archery range entirely in code, with no scene file behind it. Register hands
 * Build to the game under Name; Build then sets the sky, camera, sun, land, both targets and a
 * switched-off particle template, passes the live ones to a SandboxController, and ends with the
 * overlay, whose buttons call that controller. Meshes that are not target faces go through Prop,
 * which makes one object with its own copy of the material. A single seeded random generator runs
 * through Fence, Scenery and Tree in that order, so the layout depends on the sequence of draws.
 */
using System.Numerics;
using Quiver.Engine;
using Quiver.Scenes.Stage;
using Quiver.Art;
using Quiver.Widgets;

namespace Quiver.Tools;

/// <summary>
/// Showcase of every engine facility at once, outside the game's flow (started with --scene Sandbox):
/// a sunny archery range with a target on a stand and a second one sliding on a rail, clicks that
/// strike the scene, and an overlay with buttons, a bar, a carousel and icons in the game's look.
/// </summary>
public static class SandboxScene
{
    /// <summary>
    /// Within this scene only the ground plane is given this layer; the lane, fence and trees keep
    /// the default of a new object.
    /// </summary>
    public const int GroundLayer = 8;
    public const int PropLayer = 9;

    /// <summary>Distance of the big target down the range, in metres.</summary>
    public const float TargetDistance = 15f;
    /// <summary>
    /// With the centre at 1.35, a radius of 0.8 leaves the lower edge 0.55 above the ground.
    /// Changing one of the two moves that gap.
    /// </summary>
    public const float TargetRadius = 0.8f;
    public const float TargetHeight = 1.35f;

    public const string Name = "Sandbox";

    public static void Register() => GameApp.RegisterExtraScene(Name, Build);

    private static void Build(Scene scene)
    {
        // The fixed seed makes fence tilts and trees come out alike on each run. Fence takes 22
        // draws before Scenery starts, so an added or removed draw anywhere shifts everything
        // generated after it.
        var rng = new Random(7);
        Sky();

        // ----- camera, sun, sound ---------------------------------------------------------------
        var camGo = new GameObject("Camera");
        camGo.transform.position = new Vector3(0, 1.6f, 0);
        camGo.transform.rotation = MathUtil.FromEuler(new Vector3(-2.5f, 0, 0));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        var blur = camGo.AddComponent<MotionBlur>();
        blur.amount = 0.7f;
        // Starts off to agree with the "Blur: off" caption given to the button in BuildInterface;
        // change both together.
        blur.enabled = false;
        var music = camGo.AddComponent<AudioSource>();
        music.clip = GameSounds.Music;
        music.loop = true;
        music.volume = 0.35f;
        music.bus = AudioBus.Music;
        music.playOnAwake = true;
        // A second source, kept apart from the music so that effects do not share its clip, loop
        // flag, volume or bus.
        var sfx = camGo.AddComponent<AudioSource>();

        var sun = new GameObject("Sun");
        // The direction runs downwards, to the left and away down the range (negative Z), so the
        // light comes from behind the shooter and falls on the target sides that face the camera.
        sun.transform.rotation = MathUtil.LookRotation(new Vector3(-0.35f, -0.75f, -0.55f), Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.color = Color.Hex("#FFF4DC");
        light.intensity = 1.1f;

        // ----- land ---------------------------------------------------------------------------
        var ground = Prop(null, "Ground", PrimitiveType.Plane, new Vector3(0, 0, -150), new Vector3(600, 1, 600), new Material(Color.Hex("#6DAE45"), TexturePattern.Grass, 120f));
        ground.gameObject.layer = GroundLayer;
        // The lane and the shooting line get no collider from Prop, so the ground's plane is what
        // stands for them too when something is cast at the range floor.
        ground.gameObject.AddComponent<PlaneCollider>();
        ground.castShadow = false;
        // Raised 0.01 above the ground, since two surfaces at the same height would flicker
        // through each other.
        var lane = Prop(null, "Lane", PrimitiveType.Plane, new Vector3(0, 0.01f, -13f), new Vector3(7f, 1, 26f), new Material(Color.Hex("#86C25A"), TexturePattern.Grass, 14f));
        lane.castShadow = false;
        // A box 0.02 high centred at 0.02 spans 0.01 to 0.03, so it rests exactly on the lane's
        // surface.
        Prop(null, "ShootingLine", PrimitiveType.Box, new Vector3(0, 0.02f, -1.4f), new Vector3(7f, 0.02f, 0.08f), new Material(Color.Hex("#F6F3EA"))).castShadow = false;

        Fence(rng);
        Scenery(rng);

        // ----- the big target -----------------------------------------------------------------
        var targetRoot = new GameObject("Target");
        // The root sits at the centre of the face, not at the foot of the stand. The controller
        // later receives this same transform as its burstPoint.
        targetRoot.transform.position = new Vector3(0, TargetHeight, -TargetDistance);
        // The showcase face is the colour-blind one (values printed, boundaries outlined), so every screenshot checks it.
        TargetFace.Build(targetRoot.transform, TargetRadius, null, true, PropLayer, TargetHeight, readable: true);

        // ----- a small target sliding on a rail -----------------------------------------------
        const float railZ = -10f, railY = 0.8f, travel = 2.6f;
        var rail = new GameObject("Rail");
        rail.transform.position = new Vector3(0, railY, railZ);
        // Children are placed relative to the rail at height 0.8, so -0.32 puts the beam at 0.48.
        // Its length is 2 * 2.6 + 1.2 = 6.4, reaching 3.2 to each side, just past the posts at
        // 3.1.
        Prop(rail.transform, "Beam", PrimitiveType.Box, new Vector3(0, -0.32f, -0.05f), new Vector3(2 * travel + 1.2f, 0.05f, 0.07f), new Material(Color.Hex("#5C636C")));
        // Each post is 0.8 - 0.32 = 0.48 high and centred at 0.8 - 0.56 = 0.24, so it stands on
        // the ground and ends at the beam's centre line. The formulas follow railY, but the 0.32
        // must match the beam's offset.
        foreach (float x in new[] { -travel - 0.5f, travel + 0.5f })
            Prop(rail.transform, "Post", PrimitiveType.Box, new Vector3(x, -(railY + 0.32f) / 2f, -0.05f), new Vector3(0.1f, railY - 0.32f, 0.1f), new Material(Color.Hex("#6E4A2A"), TexturePattern.Wood, 1f));
        var slider = new GameObject("Slider");
        // The slide animation overwrites the local position with zero Y and Z, so the slider must
        // hang under the rail to keep the rail's height and distance.
        slider.transform.SetParent(rail.transform, false);
        var carriage = Prop(slider.transform, "Carriage", PrimitiveType.Box, new Vector3(0, -0.26f, -0.05f), new Vector3(0.3f, 0.08f, 0.16f), new Material(Color.Hex("#4A4F57")));
        carriage.castShadow = false;
        var small = TargetFace.Build(slider.transform, 0.3f, null, false, PropLayer, 0f, "SmallFace");
        var backing = Prop(small.transform, "Backing", PrimitiveType.Cylinder, new Vector3(0, 0, -0.04f), new Vector3(0.66f, 0.07f, 0.66f), new Material(Color.Hex("#D9B865"), TexturePattern.Straw, 1f));
        // The cylinder's axis is Y, so a quarter turn about X points its round end down the range.
        // The scale applies before the turn: 0.07 becomes the thickness and 0.66 the diameter,
        // leaving a rim of 0.03 around the face of radius 0.3.
        backing.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var anim = slider.AddComponent<Animation>();
        // As t goes from 0 to 1 the target crosses from -2.6 to 2.6, passing 0 at t = 0.5.
        // SmoothStep slows it at both ends, so the ping-pong turn has no jerk, and no return clip
        // is needed.
        anim.AddClip(new AnimationClip("slide", 3.2f, WrapMode.PingPong, (go, t) =>
            go.transform.localPosition = new Vector3(MathUtil.Lerp(-travel, travel, MathUtil.SmoothStep(t)), 0, 0)));
        // The target moves from the start, which is why its button first reads "Stop target".
        anim.playAutomatically = true;

        // ----- effects ------------------------------------------------------------------------
        var burst = new GameObject("BurstTemplate");
        // Switched off before the particle component is added, so the template does not go off
        // itself while it is being set up.
        burst.SetActive(false);
        var pb = burst.AddComponent<ParticleBurst>();
        pb.burstCount = 24;
        pb.speed = 2.6f;
        pb.lifetime = 0.7f;
        pb.size = 0.05f;
        pb.spreadDegrees = 70f;
        // At speed 2.6 against a pull of 5, a particle sent straight up peaks after about 0.52 s,
        // some 0.68 up, and so begins to drop before its 0.7 s life ends.
        pb.gravity = new Vector3(0, -5f, 0);

        // ----- interface ----------------------------------------------------------------------
        var controller = new GameObject("Sandbox").AddComponent<SandboxController>();
        controller.cam = cam;
        controller.slider = anim;
        controller.blur = blur;
        controller.burstTemplate = burst;
        controller.sfx = sfx;
        controller.music = music;
        controller.burstPoint = targetRoot.transform;
        BuildInterface(controller);
    }

    /// <summary>
    /// These settings are static, not owned by an object of the scene. The fog colour is kept close
    /// to the horizon colour so that distant hills melt into the sky instead of showing as a tinted
    /// band.
    /// </summary>
    private static void Sky()
    {
        RenderSettings.skyTop = Color.Hex("#3F86D9");
        RenderSettings.skyHorizon = Color.Hex("#CFE8F6");
        RenderSettings.fogColor = Color.Hex("#C9E2F1");
        RenderSettings.fogDensity = 0.0065f;
        RenderSettings.ambient = new Color(0.5f, 0.54f, 0.6f);
        RenderSettings.sunColor = new Color(1f, 0.97f, 0.86f, 1f);
    }

    private static void Fence(Random rng)
    {
        var wood = new Material(Color.Hex("#A27446"), TexturePattern.Wood, 1.5f);
        var fence = new GameObject("Fence");
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 4.2f;
            const float z0 = -2f, z1 = -27f;
            // Steps of 2.5 from -2 to -27 give 11 posts a side. The 0.01 of slack keeps the last
            // post if a changed spacing does not add up exactly in floating point.
            for (float z = z0; z >= z1 - 0.01f; z -= 2.5f)
            {
                // NextDouble lies in 0 to 1, so the lean stays within 1.5 either way; a draw of
                // 0.75 gives 0.75.
                float tilt = ((float)rng.NextDouble() - 0.5f) * 3f;
                var post = Prop(fence.transform, "Post", PrimitiveType.Box, new Vector3(x, 0.55f, z), new Vector3(0.12f, 1.1f, 0.12f), wood);
                post.transform.localRotation = MathUtil.FromEuler(new Vector3(0, 0, tilt));
            }
            // Two rails per side, each one long box centred at -14.5 and 25.3 long, so it sticks
            // out 0.15 beyond the first and last post.
            foreach (float y in new[] { 0.45f, 0.9f })
                Prop(fence.transform, "Rail", PrimitiveType.Box, new Vector3(x, y, (z0 + z1) / 2f), new Vector3(0.06f, 0.1f, z0 - z1 + 0.3f), wood);
        }
    }

    private static void Scenery(Random rng)
    {
        var root = new GameObject("Scenery");
        // Rolling hills far away, fading into the haze.
        (Vector3 pos, Vector3 size, string color)[] hills =
        {
            (new Vector3(-90, -6, -210), new Vector3(190, 40, 90), "#5E9A4E"),
            (new Vector3(70, -8, -230), new Vector3(220, 46, 100), "#578F4A"),
            (new Vector3(-10, -10, -280), new Vector3(320, 60, 120), "#6F9E6A"),
            (new Vector3(150, -5, -170), new Vector3(120, 30, 70), "#5F9850"),
            (new Vector3(-160, -5, -160), new Vector3(130, 34, 70), "#62994F"),
        };
        // The centres lie below ground so that only a cap shows: the first hill, 40 high and
        // centred at -6, rises about 14.
        foreach (var (pos, size, color) in hills)
        {
            var hill = Prop(root.transform, "Hill", PrimitiveType.Sphere, pos, size, new Material(Color.Hex(color), TexturePattern.Grass, 30f));
            hill.castShadow = false;
            hill.segments = 40;
        }
        // Tree line behind the targets and groves at the sides.
        for (int i = 0; i < 46; i++)
        {
            float x, z;
            // The first 24 trees form the backdrop, spread from x = -40 to just under 40 and 30 to
            // 40 away, beyond the end of the fence.
            if (i < 24) { x = -40f + i * 3.4f + (float)rng.NextDouble() * 1.5f; z = -30f - (float)rng.NextDouble() * 10f; }
            else
            {
                // The remaining 22 alternate, even indices left and odd right, starting 9 out from
                // the middle and so clear of the fence at 4.2.
                int side = i % 2 == 0 ? -1 : 1;
                x = side * (9f + (float)rng.NextDouble() * 25f);
                z = -4f - (float)rng.NextDouble() * 30f;
            }
            // Groves never come nearer than 9, so this can only move backdrop trees: one at z =
            // -31 goes to -37.
            if (MathF.Abs(x) < 5.5f && z > -32f) z -= 6f; // keep the lane's backdrop clear of trunks
            Tree(root.transform, new Vector3(x, 0, z), 0.8f + (float)rng.NextDouble() * 0.7f, rng);
        }
    }

    private static void Tree(Transform parent, Vector3 at, float scale, Random rng)
    {
        var tree = new GameObject("Tree");
        tree.transform.SetParent(parent, false);
        tree.transform.localPosition = at;
        // Trunk and crown are sized for scale 1 with the trunk's foot at 0, so scaling the root
        // resizes the whole tree and keeps it on the ground.
        tree.transform.localScale = new Vector3(scale, scale, scale);
        var trunk = Prop(tree.transform, "Trunk", PrimitiveType.Cylinder, new Vector3(0, 1.2f, 0), new Vector3(0.35f, 2.4f, 0.35f), new Material(Color.Hex("#6B4A2F"), TexturePattern.Wood, 1f));
        trunk.segments = 10;
        string[] greens = { "#2F7A3A", "#3A8A3F", "#2C6E36", "#46934A" };
        var leaf = new Material(Color.Hex(greens[rng.Next(greens.Length)]), TexturePattern.Noise, 3f);
        // One tree in three on average is a broadleaf. The colour was drawn just before, so both
        // kinds share the same four greens.
        if (rng.Next(3) == 0)
        {
            // Round broadleaf crown.
            var crown = Prop(tree.transform, "Crown", PrimitiveType.Sphere, new Vector3(0, 3.2f, 0), new Vector3(2.8f, 2.6f, 2.8f), leaf);
            crown.segments = 16;
            Prop(tree.transform, "Crown2", PrimitiveType.Sphere, new Vector3(0.6f, 2.7f, 0.3f), new Vector3(1.8f, 1.6f, 1.8f), leaf).segments = 14;
        }
        else
        {
            // Conifer: stacked cones.
            for (int k = 0; k < 3; k++)
            {
                // Going up, the widths are 2.6, 2.0 and 1.4. Cones 2.2 high set 1.1 apart overlap
                // by half, which hides the gaps between tiers.
                var cone = Prop(tree.transform, "Cone", PrimitiveType.Cone, new Vector3(0, 1.6f + k * 1.1f, 0), new Vector3(2.6f - k * 0.6f, 2.2f, 2.6f - k * 0.6f), leaf);
                cone.segments = 14;
            }
        }
    }

    /// <summary>
    /// Creates one mesh object and returns its renderer, so that callers can still change shadows,
    /// segments, rotation or layer. With a null parent the local position is the world position. No
    /// collider is added.
    /// </summary>
    private static MeshRenderer Prop(Transform? parent, string name, PrimitiveType shape, Vector3 localPos, Vector3 scale, Material mat)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.shape = shape;
        // Fence and Tree pass one material to several props; the copy lets one prop's material be
        // changed without altering the others.
        mr.material = mat.Clone();
        // Solid shapes cast shadows by default and flat ones do not; a caller's own setting comes
        // later and wins.
        mr.castShadow = shape is PrimitiveType.Box or PrimitiveType.Cylinder or PrimitiveType.Cone or PrimitiveType.Sphere;
        return mr;
    }

    // ----- overlay ------------------------------------------------------------------------------

    private static void BuildInterface(SandboxController ctl)
    {
        // The lower order puts this canvas beneath the "UI" one at 0, so the vignette shades the
        // scene but not the controls.
        var fx = UIKit.CreateCanvas("Vignette", -10);
        var vignette = UIKit.Image(fx.transform, GameSprites.Vignette, UIKit.Center, Vector2.Zero);
        vignette.rectTransform.Stretch();

        var ui = UIKit.CreateCanvas("UI", 0);
        var t = ui.transform;

        // Title card.
        var title = UIKit.Panel(t, UIKit.TopLeft, new Vector2(380, 104), new Vector2(18, -16), dark: true, name: "TitlePanel");
        UIKit.Label(title.transform, "Archery Range", 40, UIKit.TopLeft, new Vector2(330, 50), new Vector2(26, -14), Color.white, TextAnchor.MiddleLeft, "Title");
        UIKit.Label(title.transform, "Click the range to shoot", 22, UIKit.TopLeft, new Vector2(330, 30), new Vector2(26, -60), Color.Hex("#B8C6D8"), TextAnchor.MiddleLeft, "Subtitle");

        // Coins and score, top right.
        var coins = UIKit.Panel(t, UIKit.TopRight, new Vector2(210, 68), new Vector2(-18, -18), dark: true, name: "CoinPanel");
        UIKit.Image(coins.transform, GameSprites.Coin, UIKit.Left, new Vector2(50, 50), new Vector2(14, 1), null, "CoinIcon");
        ctl.scoreLabel = UIKit.Label(coins.transform, "0", 34, UIKit.Right, new Vector2(130, 50), new Vector2(-22, 1), UIKit.Gold, TextAnchor.MiddleRight, "Score");
        // The three icon buttons are 64 wide and 76 apart, leaving gaps of 12. Their top at -96
        // clears the coin panel, which ends at -18 - 68 = -86.
        var soundBtn = UIKit.IconButton(t, IconKind.SoundOn, ButtonColor.Blue, UIKit.TopRight, 64, new Vector2(-170, -96), name: "SoundButton");
        // Added after creation because the handler passes the button itself, which must exist
        // first.
        soundBtn.onClick.AddListener(() => ctl.ToggleSound(soundBtn));
        var musicBtn = UIKit.IconButton(t, IconKind.MusicOn, ButtonColor.Blue, UIKit.TopRight, 64, new Vector2(-94, -96), name: "MusicButton");
        musicBtn.onClick.AddListener(() => ctl.ToggleMusic(musicBtn));
        UIKit.IconButton(t, IconKind.Settings, ButtonColor.Grey, UIKit.TopRight, 64, new Vector2(-18, -96), name: "SettingsButton");

        // Control panel, left.
        var panel = UIKit.Panel(t, UIKit.Left, new Vector2(300, 350), new Vector2(18, 10), name: "ControlPanel");
        var pt = panel.transform;
        UIKit.Label(pt, "Controls", 30, UIKit.Top, new Vector2(260, 40), new Vector2(0, -22), UIKit.Ink, TextAnchor.MiddleCenter, "ControlsTitle");
        // The three buttons are 66 high and placed 74 apart, leaving gaps of 8; a fourth would run
        // into the bar's label below.
        var move = UIKit.Button(pt, "Stop target", ButtonColor.Green, UIKit.Top, new Vector2(240, 66), new Vector2(0, -70), ctl.ToggleSlider, 28, "SliderButton");
        // The controller gets the caption's Text, found by searching the button's children, so it
        // can reword it when the state changes.
        ctl.sliderLabel = move.GetComponentInChildren<Text>();
        UIKit.Button(pt, "Burst", ButtonColor.Orange, UIKit.Top, new Vector2(240, 66), new Vector2(0, -144), ctl.BurstAtTarget, 28, "BurstButton");
        var blurBtn = UIKit.Button(pt, "Blur: off", ButtonColor.Blue, UIKit.Top, new Vector2(240, 66), new Vector2(0, -218), ctl.ToggleBlur, 28, "BlurButton");
        ctl.blurLabel = blurBtn.GetComponentInChildren<Text>();
        // The text and the bar's starting fill of 0.5 are set separately and must agree.
        ctl.barLabel = UIKit.Label(pt, "Draw 50%", 20, UIKit.Bottom, new Vector2(240, 24), new Vector2(0, 52), UIKit.InkSoft, TextAnchor.MiddleLeft, "BarLabel");
        ctl.bar = UIKit.Bar(pt, UIKit.Bottom, new Vector2(240, 26), new Vector2(0, 24), 0.5f, ButtonColor.Yellow, "DrawBar");

        // Carousel of equipment cards, bottom centre.
        const float viewW = 600, cardW = 400, spacing = 24;
        UIKit.Panel(t, UIKit.Bottom, new Vector2(viewW + 40, 262), new Vector2(0, 8), dark: true, name: "CarouselBack");
        // The end padding of (600 - 400) / 2 = 100 lets the first and last card reach the centre
        // too. With a spacing of 24, a centred card leaves 76 of each neighbour in view.
        var list = UIKit.HorizontalList(t, UIKit.Bottom, new Vector2(viewW, 200), new Vector2(0, 58), cardW, spacing, (viewW - cardW) / 2f, "Carousel");
        (string name, Sprite icon, string stat, float value, bool owned)[] cards =
        {
            ("Recurve Bow", GameSprites.BowIcon, "Power", 0.7f, true),
            ("Steel Arrows", GameSprites.ArrowIcon, "Accuracy", 0.55f, true),
            ("Ranger", GameSprites.ArcherIcon, "Steadiness", 0.8f, false),
            ("Gold Star", GameSprites.Star, "Bonus", 0.35f, false),
            ("Treasure", GameSprites.Coin, "Coins", 0.9f, false),
        };
        foreach (var c in cards)
        {
            var item = list.AddItem("Card", 6);
            var card = UIKit.Panel(item.transform, UIKit.Center, Vector2.Zero, default, name: "CardPanel");
            card.rectTransform.Stretch();
            // The tile ends at 22 + 148 = 170, so the text, bar and badges beside it start at 186.
            var tile = UIKit.Image(card.transform, GameSprites.Rounded, UIKit.Left, new Vector2(148, 148), new Vector2(22, 2), Color.Hex("#E3ECF6"), "Tile");
            UIKit.Image(tile.transform, c.icon, UIKit.Center, new Vector2(128, 128), Vector2.Zero, null, "Icon");
            UIKit.Label(card.transform, c.name, 30, UIKit.TopLeft, new Vector2(200, 40), new Vector2(186, -26), UIKit.Ink, TextAnchor.MiddleLeft, "Name");
            UIKit.Label(card.transform, c.stat, 20, UIKit.TopLeft, new Vector2(200, 26), new Vector2(186, -72), UIKit.InkSoft, TextAnchor.MiddleLeft, "Stat");
            UIKit.Bar(card.transform, UIKit.TopLeft, new Vector2(180, 22), new Vector2(186, -100), c.value, ButtonColor.Blue, "StatBar");
            if (c.owned)
                UIKit.Image(card.transform, GameSprites.Check, UIKit.BottomLeft, new Vector2(44, 44), new Vector2(186, 22), null, "Owned");
            else
            {
                UIKit.Image(card.transform, GameSprites.Coin, UIKit.BottomLeft, new Vector2(36, 36), new Vector2(186, 26), null, "PriceIcon");
                UIKit.Label(card.transform, "500", 26, UIKit.BottomLeft, new Vector2(100, 36), new Vector2(228, 26), UIKit.Ink, TextAnchor.MiddleLeft, "Price");
                UIKit.Image(card.transform, GameSprites.Lock, UIKit.BottomRight, new Vector2(46, 46), new Vector2(-20, 20), null, "Lock");
            }
        }
        var snap = list.viewport.gameObject.AddComponent<CarouselSnap>();
        snap.list = list;
        // One mark per card, in card order, because CarouselSnap lights the mark whose index
        // equals the page. Five marks land at -56, -28, 0, 28 and 56. They hang on the canvas, not
        // in the list, so they stay put while cards scroll.
        var dots = new Image[cards.Length];
        for (int i = 0; i < cards.Length; i++)
            dots[i] = UIKit.Image(t, GameSprites.PageDot(i == 0), UIKit.Bottom, new Vector2(20, 20), new Vector2((i - (cards.Length - 1) / 2f) * 28f, 28), null, "Dot" + i);
        snap.dots = dots;
        // The event comes when the nearest card changes, even in the middle of a drag, so the
        // sound marks the crossing and not the settling.
        snap.onPageChanged.AddListener(_ => UIKit.PlaySwipe());

        // The aiming mark follows the pointer and never catches it.
        var cross = UIKit.Image(t, GameSprites.Crosshair, UIKit.BottomLeft, new Vector2(56, 56), new Vector2(640, 360), null, "Crosshair");
        // With a central pivot the anchored position is the middle of the mark, measured from the
        // canvas's bottom-left corner; otherwise the mark would sit off the point it is moved to.
        cross.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        ctl.crosshair = cross;
    }
}
