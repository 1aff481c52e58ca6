using System.Numerics;
using Quiver.Engine;
using Quiver.Play;
using Quiver.Shop;
using Quiver.Data;

namespace Quiver.Framework;

/// <summary>
/// The bow in the player's hands. While fire is held and the bow may fire it draws (the model bends, the
/// string comes back, the draw sound loops); letting go, <see cref="Fire"/> or the message "Fire" looses
/// an arrow along the aim. Nothing is loosed unless the shot bar allows it and an arrow is left.
/// </summary>
public sealed class BowWeapon : Behaviour
{
    public InputControl? input;
    /// <summary>The eye: arrows fly towards what its centre line points at.</summary>
    public Transform? aim;
    /// <summary>One model per bow of the catalogue, in catalogue order; the one in use is shown.</summary>
    public List<BowModel> bowModels = new();
    /// <summary>The arrow on the string, shown while an arrow is ready.</summary>
    public GameObject? nockedArrow;
    /// <summary>Size of the bow in view relative to the world (a loosed arrow grows from it to full size).</summary>
    public float viewScale = 1f;
    /// <summary>Nocking point to tip of the nocked arrow as it appears in view.</summary>
    public float arrowLength = 0.48f;
    /// <summary>Hidden template of a loosed arrow (carries an <see cref="ArrowProjectile"/>).</summary>
    public GameObject? arrowTemplate;
    /// <summary>The object holding the bow in view; it sways while drawing and rises into the aim.</summary>
    public Transform? holder;
    public Vector3 restPosition = new(-0.2f, -0.22f, -0.62f);
    // Drawn, the bow stands out at the left with a slight cant, so the lane and the gallery stay clear
    // and the string and the drawing hand stay in view at full draw.
    public Vector3 drawnPosition = new(-0.2f, -0.1f, -0.74f);
    public Vector3 restEuler = new(6f, -22f, 8f);
    public Vector3 drawnEuler = new(0f, 4f, 15f);
    /// <summary>The gloved hand on the string: it rides on the nocking point of the bow in hand.</summary>
    public GameObject? stringHand;

    public AudioSource? drawAudio;
    public AudioSource? shotAudio;
    public AudioClip? drawSound;
    public AudioClip? releaseSound;

    /// <summary>Seconds to full draw.</summary>
    public float fullDrawTime = 0.85f;
    /// <summary>Share of full-draw speed an arrow loosed with no draw at all still gets.</summary>
    public float minimumDrawShare = 0.45f;
    public float gravity = 9.81f;

    /// <summary>The arrow camera: switched on (with its camera, put at the start pose) at each release.</summary>
    public ActionCam? actionCam;
    /// <summary>Where the arrow camera starts each shot; the eye when not set.</summary>
    public Transform? actionCamStart;
    /// <summary>Raised after each release with the loosed arrow.</summary>
    public event Action<ArrowProjectile>? onReleased;

    /// <summary>Position in the bow list of the bow in hand (from "GUN" at set-up).</summary>
    public int bowIndex;
    public Bow? bow;
    public bool isDrawing { get; private set; }
    /// <summary>How far the bow is drawn, 0..1.</summary>
    public float drawAmount { get; private set; }
    public ArrowProjectile? lastArrow { get; private set; }
    public int releases { get; private set; }

    private bool easingBack;
    private float swayTime;


    /// <summary>Everything the arrows may strike: all layers but the arrows' own and the player's.</summary>
    public const int StrikeMask = ~((1 << ArrowProjectile.ArrowLayer) | (1 << ArrowProjectile.PlayerLayer));

    protected override void Awake()
    {
        // The bow chosen in the shop is the one in hand; a stored index outside the list means the first bow.
        bowIndex = EquipmentCatalogue.ValidIndex(PlayerPrefs.GetInt("GUN", 0), EquipmentCatalogue.Bows.Count);
        bow = EquipmentCatalogue.Bows[bowIndex];
        for (int i = 0; i < bowModels.Count; i++) bowModels[i].gameObject.SetActive(i == bowIndex);
        // The arrow sits on the string of the bow in hand.
        if (nockedArrow != null && Model?.nock != null) nockedArrow.transform.SetParent(Model.nock, false);
        if (stringHand != null && Model?.nock != null) stringHand.transform.SetParent(Model.nock, false);
        if (arrowTemplate != null) arrowTemplate.SetActive(false);
    }

    protected override void Start()
    {
        // The shot bar's fire button holds fire, and the level's first-person controls gate it.
        if (input == null) return;
        var bar = GetComponent<ArcheryBar>();
        if (bar?.FireButton != null && bar.FireButton.GetComponent<FireButtonHold>() == null)
            bar.FireButton.AddComponent<FireButtonHold>().input = input;
        var level = GameManger.Instance;
        if (input.controlsPanel == null && level != null && !level.IsDestroyed && level.FPSUI != null) input.controlsPanel = level.FPSUI;
    }

    private BowModel? Model => bowIndex < bowModels.Count ? bowModels[bowIndex] : null;

    private bool MayFire => ArcheryBar.canFire && WeaponShared.ArrowCount >= 1;

    protected override void Update()
    {
        bool held = input != null && input.fireHeld;
        float dt = Time.deltaTime;
        if (held && MayFire)
        {
            if (!isDrawing) BeginDraw();
            drawAmount = Math.Min(1f, drawAmount + dt / Math.Max(0.05f, fullDrawTime));
        }
        else if (isDrawing && !held)
        {
            Fire(); // letting go looses the arrow
            if (isDrawing) CancelDraw(true);
        }
        else if (isDrawing)
        {
            CancelDraw(true); // the bow may no longer fire
        }
        else if (easingBack)
        {
            drawAmount = Math.Max(0f, drawAmount - Time.unscaledDeltaTime * 4f);
            easingBack = drawAmount > 0f;
        }

        if (nockedArrow != null) nockedArrow.SetActive(MayFire || isDrawing);
        var model = Model;
        if (model != null) model.draw = drawAmount;
        PoseHolder();
    }

    private void BeginDraw()
    {
        isDrawing = true;
        easingBack = false;
        if (drawAudio != null && drawSound != null)
        {
            drawAudio.clip = drawSound;
            drawAudio.loop = true;
            drawAudio.pitch = 0.95f + 0.1f * (float)GameApp.Random.NextDouble();
            drawAudio.Play();
        }
    }

    /// <summary>Release request (also reached by the message "Fire"): looses an arrow if the bow may fire.</summary>
    public void Fire()
    {
        if (!ArcheryBar.canFire || WeaponShared.ArrowCount < 1) return;
        float draw = drawAmount;

        WeaponShared.ArrowCount -= 1;
        ArcheryBar.canFire = false;
        ArcheryBar.FocusTarget = false;

        EndDraw();
        drawAmount = 0f;
        easingBack = false;
        Model?.Release();
        if (nockedArrow != null) nockedArrow.SetActive(false);

        lastArrow = Launch(draw);
        releases++;
        if (shotAudio != null && releaseSound != null)
        {
            shotAudio.pitch = 0.92f + 0.16f * draw;
            shotAudio.PlayOneShot(releaseSound);
        }
        SwitchArrowCameraOn();
        if (lastArrow != null) onReleased?.Invoke(lastArrow);
    }

    /// <summary>Ends the draw: draw state and draw sound stop; with the flag set the bow eases back to its rest pose.</summary>
    public void CancelDraw(bool returnToNeutral)
    {
        EndDraw();
        if (returnToNeutral) easingBack = drawAmount > 0f;
        else { easingBack = false; drawAmount = 0f; }
    }

    private void EndDraw()
    {
        isDrawing = false;
        // the held tension dies away under the twang rather than stopping dead
        drawAudio?.Stop(DrawFade);
    }

    /// <summary>Seconds the draw sound fades over when the draw ends.</summary>
    public const float DrawFade = 0.08f;

    /// <summary>Arrow speed at full draw for a bow: 45 m/s for the weakest stats up to 80 m/s for the best.</summary>
    public static float FullDrawSpeed(Bow? b)
    {
        float force = Math.Clamp(b?.Force ?? 0, 0, 1000) / 1000f;
        float range = Math.Clamp(b?.Range ?? 0, 0, 1000) / 1000f;
        return 45f + 20f * force + 15f * range;
    }

    /// <summary>Launch speed for a draw fraction: an early release flies slower (and drops low).</summary>
    public float LaunchSpeed(float draw) => FullDrawSpeed(bow) * (minimumDrawShare + (1f - minimumDrawShare) * MathUtil.Clamp01(draw));

    private ArrowProjectile? Launch(float draw)
    {
        if (arrowTemplate == null) return null;
        var eye = aim ?? transform;
        var start = nockedArrow != null
            ? nockedArrow.transform.position + nockedArrow.transform.forward * arrowLength
            : eye.position + eye.forward * 0.5f;
        var target = AimPoint(eye);
        float full = FullDrawSpeed(bow);
        // Like a sight set for the distance: the arc of a full-draw arrow passes through the aim point.
        var dir = BallisticDirection(target - start, full, gravity);
        var go = Instantiate(arrowTemplate, start, MathUtil.LookRotation(dir, Vector3.UnitY));
        var arrow = go.GetComponent<ArrowProjectile>()!;
        arrow.gravity = gravity;
        arrow.launchScale = viewScale;
        // The arrow's tracer is drawn for the view it was loosed from.
        if (go.GetComponent<ArrowTrail>() is { } trail) trail.archerView = eye.GetComponent<Camera>();
        go.SetActive(true);
        arrow.Launch(start, dir * LaunchSpeed(draw));
        return arrow;
    }

    /// <summary>What the centre of the view points at (up to 300 m away).</summary>
    public static Vector3 AimPoint(Transform eye)
    {
        var from = eye.position;
        var to = from + eye.forward * 300f;
        return Physics.SegmentCast(from, to, StrikeMask, out var hit) ? hit.point : from + eye.forward * 120f;
    }

    /// <summary>
    /// Launch direction for a speed so that the arc meets the offset d (the flatter of the two arcs);
    /// when the point is out of reach, the 45° arc towards it.
    /// </summary>
    public static Vector3 BallisticDirection(Vector3 d, float speed, float g)
    {
        var flat = new Vector3(d.X, 0f, d.Z);
        float x = flat.Length();
        if (x < 1e-4f || g <= 0f) return Vector3.Normalize(d);
        flat /= x;
        float v2 = speed * speed;
        float disc = v2 * v2 - g * (g * x * x + 2f * d.Y * v2);
        float angle = disc < 0f ? MathF.PI / 4f : MathF.Atan((v2 - MathF.Sqrt(disc)) / (g * x));
        return Vector3.Normalize(flat * MathF.Cos(angle) + Vector3.UnitY * MathF.Sin(angle));
    }

    private void SwitchArrowCameraOn()
    {
        if (actionCam == null) return;
        var start = actionCamStart ?? aim;
        var cam = actionCam.cam;
        if (cam != null)
        {
            if (start != null)
            {
                cam.transform.position = start.position;
                cam.transform.rotation = start.rotation;
            }
            cam.SetActive(true);
        }
        actionCam.gameObject.SetActive(true);
        actionCam.enabled = true;
    }

    /// <summary>Holds the bow low at rest and raises it into the line of sight while drawing, with a slight sway.</summary>
    private void PoseHolder()
    {
        if (holder == null) return;
        float d = MathUtil.SmoothStep(drawAmount);
        swayTime += Time.unscaledDeltaTime;
        // A drawn bow is never quite still; the sway grows with the draw.
        var sway = new Vector3(MathF.Sin(swayTime * 1.3f) * 0.004f, MathF.Sin(swayTime * 2.1f + 1f) * 0.003f, 0f) * d;
        holder.localPosition = Vector3.Lerp(restPosition, drawnPosition, d) + sway;
        holder.localRotation = MathUtil.FromEuler(Vector3.Lerp(restEuler, drawnEuler, d));
    }
}
