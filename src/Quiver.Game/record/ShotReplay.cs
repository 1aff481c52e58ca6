using System.Numerics;
using Quiver.Engine;
using Quiver.Framework;
using Quiver.Play;

namespace Quiver.Record;

/// <summary>
/// Records what the screen showed of a level's final arrow, from its release until the arrow camera
/// arrives at the close-up (the camera drawing the world, its field of view and blur, the arrow, and the
/// target's moving parts), and plays it back on request from the result card: the same pictures at the
/// same pace, so the slow motion is the same, with the release and the strike heard again. Playing
/// back sets poses and plays sounds only: nothing is shot, scored,
/// earned, stored or shown as an advertisement. A click, Space, Enter, Escape or a gamepad button
/// skips to the end, as it skips the camera's glide. The buffers are made with the scene, so recording
/// allocates nothing while the arrow flies.
/// </summary>
public sealed class ShotReplay : Behaviour
{
    public const int Capacity = 1024;
    public const int MaxMovers = 4;
    /// <summary>Shortest time between two samples; halved room doubles it (a very long flight).</summary>
    public const float Spacing = 1f / 120f;
    /// <summary>The last picture stays this long before the result card comes back.</summary>
    public const float HoldSeconds = 0.8f;

    private struct Frame
    {
        public float t;
        public Vector3 camPos;
        public Quaternion camRot;
        public float fov;
        public bool blur;
        public float blurAmount;
        /// <summary>Which camera drew (its instance), and whether the picture started afresh: a change of camera or a cut is not blurred.</summary>
        public int camId;
        public bool cut;
        public Vector3 arrowPos;
        public Quaternion arrowRot;
        public bool arrowShown;
    }

    /// <summary>The replay's own camera, drawn over every other while it plays.</summary>
    public Camera view = null!;
    public MotionBlur blur = null!;
    /// <summary>The level's screens, put out of sight (not switched off) while the replay plays.</summary>
    public Canvas levelCanvas = null!;
    /// <summary>The replay's caption and skip hint, with a backdrop that takes every press.</summary>
    public GameObject overlay = null!;
    public ActionCam actionCam = null!;
    public InputControl? input;
    /// <summary>The bow, for the sound of the release.</summary>
    public BowWeapon? weapon;

    private readonly Frame[] frames = new Frame[Capacity];
    private readonly Vector3[] moverAt = new Vector3[Capacity * MaxMovers];
    private readonly Transform[] movers = new Transform[MaxMovers];
    private readonly Vector3[] moverHome = new Vector3[MaxMovers];
    private int moverCount;
    private int count;
    private float spacing = Spacing, clock, lastSample = float.NegativeInfinity;
    private bool recording, camSeen;
    /// <summary>The first sample with the arrow stuck (its sounds play there again); -1 until it strikes.</summary>
    private int strikeSample = -1;
    private ArrowProjectile? arrow;

    private float playClock;
    private int startedFrame = -1, lastShown = -1;
    private Vector3 arrowLocalPos;
    private Quaternion arrowLocalRot;
    private bool arrowModelWas;

    private static ShotReplay? playing;

    /// <summary>True while a replay is on screen.</summary>
    public static bool Playing => playing != null && !playing.IsDestroyed;

    /// <summary>A whole final shot has been recorded and can be played.</summary>
    public bool HasRecording => !recording && count >= 2 && arrow != null && !arrow.IsDestroyed;

    public bool IsPlaying => playing == this;

    /// <summary>Recorded samples (for checks).</summary>
    public int Samples => count;

    /// <summary>Starts recording the final arrow; the target's sliding parts are recorded with it.</summary>
    public void Begin(ArrowProjectile finalArrow, GameObject? target)
    {
        arrow = finalArrow;
        count = 0;
        clock = 0f;
        spacing = Spacing;
        lastSample = float.NegativeInfinity;
        recording = true;
        camSeen = false;
        strikeSample = -1;
        moverCount = 0;
        if (target != null)
        {
            foreach (var lr in target.GetComponentsInChildren<LeftRight>())
                if (moverCount < MaxMovers) movers[moverCount++] = lr.transform;
        }
        // The first sample is the release frame as drawn, taken at its end like every other.
    }

    protected override void LateUpdate()
    {
        if (recording) Record();
        else if (IsPlaying) PlayFrame();
    }

    private void Record()
    {
        if (arrow == null || arrow.IsDestroyed) { recording = false; return; }
        if (count > 0) clock += Time.unscaledDeltaTime;
        bool camOn = actionCam.enabled && actionCam.cam.activeInHierarchy;
        camSeen |= camOn;
        if (clock - lastSample >= spacing) Sample();
        // The arrow camera has arrived at the close-up (or the shot ended without it): the picture is complete.
        if (camSeen && !camOn) { Sample(); recording = false; }
    }

    private void Sample()
    {
        if (count == Capacity)
        {
            // Out of room: keep every other sample and sample half as often from now on.
            for (int i = 0; i < Capacity / 2; i++)
            {
                frames[i] = frames[i * 2];
                for (int m = 0; m < moverCount; m++) moverAt[i * MaxMovers + m] = moverAt[i * 2 * MaxMovers + m];
            }
            count = Capacity / 2;
            spacing *= 2f;
        }
        var cam = Camera.main;
        ref var f = ref frames[count];
        f.t = clock;
        if (cam != null)
        {
            f.camPos = cam.transform.position;
            f.camRot = cam.transform.rotation;
            f.fov = cam.fieldOfView;
            var b = cam.GetComponent<MotionBlur>();
            f.blur = b != null && b.enabled;
            f.blurAmount = b != null ? b.amount : 0f;
            f.cut = b != null && b.cut;
            f.camId = CameraIndex(cam);
        }
        else if (count > 0) { f = frames[count - 1]; f.t = clock; f.blur = false; }
        f.arrowPos = arrow!.transform.position;
        f.arrowRot = arrow.transform.rotation;
        f.arrowShown = arrow.gameObject.activeSelf && (arrow.model == null || arrow.model.activeSelf);
        for (int m = 0; m < moverCount; m++) moverAt[count * MaxMovers + m] = movers[m].position;
        if (strikeSample < 0 && arrow.stuck) strikeSample = count;
        lastSample = clock;
        count++;
    }

    // The cameras the shot was drawn by (the archer's eye, the arrow camera): only told apart, never drawn with.
    private readonly Camera?[] cameras = new Camera?[4];

    private int CameraIndex(Camera cam)
    {
        for (int i = 0; i < cameras.Length; i++)
        {
            if (cameras[i] == cam) return i;
            if (cameras[i] == null) { cameras[i] = cam; return i; }
        }
        return cameras.Length; // more cameras than kept: counted as one more
    }

    /// <summary>Plays the recorded shot (the result card's Replay button).</summary>
    public void Play()
    {
        if (!HasRecording || IsPlaying) return;
        playing = this;
        startedFrame = Time.frameCount;
        playClock = 0f;
        lastShown = -1;
        var t = arrow!.transform;
        arrowLocalPos = t.localPosition;
        arrowLocalRot = t.localRotation;
        arrowModelWas = arrow.model == null || arrow.model.activeSelf;
        for (int m = 0; m < moverCount; m++) moverHome[m] = movers[m].localPosition;
        levelCanvas.enabled = false;
        overlay.SetActive(true);
        view.gameObject.SetActive(true);
        blur.cut = true;
        // The sounds come again with the pictures: the release now, the strike where it was seen.
        if (weapon?.shotAudio != null && weapon.releaseSound != null) weapon.shotAudio.PlayOneShot(weapon.releaseSound);
        PlayFrame();
    }

    private void PlayStrike()
    {
        var a = arrow!;
        if (a.struck is not { } struck || struck.IsDestroyed) return;
        // A miss zone makes its own thud and a ring its chime, on their own sources (they score nothing here);
        // anything else sounds as the arrow sounded it, by its surface.
        bool zone = struck.layer == ArrowProjectile.MissZoneLayer;
        if (!zone)
        {
            var surface = StrikeSurface.Of(struck)?.surface ?? Surface.Earth;
            if (a.audioSource != null && a.impactSounds?.Next(surface) is { } clip) a.audioSource.PlayOneShot(clip);
        }
        if ((zone || struck.layer == ArrowProjectile.RingLayer) && struck.GetComponent<AudioSource>() is { } own) own.Play();
    }

    private bool SkipPressed()
    {
        if (Time.frameCount == startedFrame) return false; // the press that started it
        if (input != null && input.firePressed) { input.Swallow(); return true; }
        return Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return)
            || Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.GamepadA) || Input.GetKeyDown(KeyCode.GamepadB);
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        playClock += Time.unscaledDeltaTime;
        if (SkipPressed() || playClock > frames[count - 1].t + HoldSeconds) Stop();
    }

    private void PlayFrame()
    {
        if (arrow == null || arrow.IsDestroyed) { Stop(); return; }
        // The two samples either side of the moment, blended.
        int i = 0;
        while (i < count - 2 && frames[i + 1].t < playClock) i++;
        ref var a = ref frames[i];
        ref var b = ref frames[Math.Min(i + 1, count - 1)];
        float span = b.t - a.t;
        float k = span > 1e-6f ? MathUtil.Clamp01((playClock - a.t) / span) : 1f;
        var vt = view.transform;
        vt.position = Vector3.Lerp(a.camPos, b.camPos, k);
        vt.rotation = Quaternion.Slerp(a.camRot, b.camRot, k);
        view.fieldOfView = MathUtil.Lerp(a.fov, b.fov, k);
        ref var near = ref (k < 0.5f ? ref a : ref b);
        blur.enabled = near.blur;
        blur.amount = near.blurAmount;
        // Where the shot changed cameras or cut, the replay cuts too instead of smearing one view into the other.
        int nearIndex = k < 0.5f ? i : Math.Min(i + 1, count - 1);
        if (lastShown >= 0 && nearIndex != lastShown && (near.cut || near.camId != frames[lastShown].camId)) blur.cut = true;
        if (strikeSample >= 0 && lastShown < strikeSample && nearIndex >= strikeSample) PlayStrike();
        lastShown = nearIndex;
        for (int m = 0; m < moverCount; m++)
            movers[m].position = Vector3.Lerp(moverAt[i * MaxMovers + m], moverAt[Math.Min(i + 1, count - 1) * MaxMovers + m], k);
        var at = arrow.transform;
        at.position = Vector3.Lerp(a.arrowPos, b.arrowPos, k);
        at.rotation = Quaternion.Slerp(a.arrowRot, b.arrowRot, k);
        bool shown = k < 0.5f ? a.arrowShown : b.arrowShown;
        if (arrow.model != null && arrow.model.activeSelf != shown) arrow.model.SetActive(shown);
    }

    /// <summary>Ends the replay and puts everything back as it was.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        playing = null;
        if (arrow != null && !arrow.IsDestroyed)
        {
            for (int m = 0; m < moverCount; m++) movers[m].localPosition = moverHome[m];
            arrow.transform.localPosition = arrowLocalPos;
            arrow.transform.localRotation = arrowLocalRot;
            if (arrow.model != null) arrow.model.SetActive(arrowModelWas);
        }
        view.gameObject.SetActive(false);
        overlay.SetActive(false);
        levelCanvas.enabled = true;
    }

    protected override void OnDestroy()
    {
        if (playing == this) playing = null;
    }

    internal static void ResetStatics() => playing = null;
}
