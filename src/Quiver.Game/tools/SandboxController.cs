/*
 * Runs a small shooting range: each frame it swings a demo draw bar, keeps the crosshair on the
 * pointer and turns a left press outside the UI into a shot. Update hands the press to Shoot,
 * which casts the ray, scores a ring hit and has Burst throw the sparks. The toggles stand apart
 * from that path: each flips one state, then sets its label or icon from the state just reached.
 * Scene references may be null, and the step that needs one is then skipped.
 */
using System.Globalization;
using System.Numerics;
using Quiver.Engine;
using Quiver.Art;
using Quiver.Widgets;
using Quiver.Play;

namespace Quiver.Tools;

/// <summary>
/// Drives the showcase range: clicking the scene shoots a ray and marks the hit with sparks, a
/// pop-up and a sound; the panel buttons switch the moving target, the motion blur and fire bursts.
/// </summary>
public sealed class SandboxController : Behaviour
{
    public Camera? cam;
    public Animation? slider;
    public string sliderClip = "slide";
    public MotionBlur? blur;
    public GameObject? burstTemplate;
    public AudioSource? sfx;
    public AudioSource? music;
    public FillBar? bar;
    public Text? barLabel;
    public Text? sliderLabel;
    public Text? blurLabel;
    public Text? scoreLabel;
    public Image? crosshair;
    public Transform? burstPoint;
    public int score;

    /// <summary>
    /// Starts outside 0..100, so the first percent always differs and the label gets written.
    /// </summary>
    private int shownPercent = -1;
    private bool pointerSeen;

    protected override void Update()
    {
        if (bar != null)
        {
            // Shifts the sine from -1..1 to 0..1; at rate 1.3 one full swing takes about 4.8
            // seconds.
            float v = 0.5f + 0.5f * MathF.Sin(Time.time * 1.3f);
            bar.value = v;
            int percent = (int)MathF.Round(v * 100f);
            if (percent != shownPercent && barLabel != null)
            {
                shownPercent = percent;
                barLabel.text = DrawLabel(percent);
            }
        }
        if (crosshair != null)
        {
            // Until the pointer first moves, the mark waits in the middle of the screen.
            var m = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            // Latches on the first non-zero position, so a later return to (0, 0) is still
            // followed.
            if (m != Vector2.Zero) pointerSeen = true;
            crosshair.rectTransform.anchoredPosition = pointerSeen ? UILayout.ScreenToCanvas(m) : Canvas.OverlaySize / 2f;
        }
        // The UI check keeps a press on a panel button from also shooting the scene behind it.
        if (Input.GetMouseButtonDown(0) && !EventSystem.current.IsPointerOverGameObject()) Shoot(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
    }

    private static readonly string?[] drawLabels = new string?[101];

    /// <summary>"Draw N%" for 0..100, each made once: the bar's label changes nearly every frame.</summary>
    private static string DrawLabel(int percent)
    {
        // Keeps the index inside the 101 slots: 104 would read slot 100 and give "Draw 100%".
        percent = Math.Clamp(percent, 0, 100);
        return drawLabels[percent] ??= "Draw " + percent + "%";
    }

    /// <summary>Casts the camera ray through a window pixel and marks what it meets.</summary>
    public bool Shoot(Vector2 screenPixel)
    {
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(screenPixel);
        // The cast ends at the far clip distance, so nothing beyond it can be hit.
        if (!Physics.SegmentCast(ray.origin, ray.GetPoint(cam.farClipPlane), Physics.AllLayers, out var hit)) return false;
        var ring = hit.gameObject.GetComponent<TargetRing>();
        // Starts the sparks 0.02 off the surface along its normal, so they don't begin inside it.
        Burst(hit.point + hit.normal * 0.02f, hit.normal, ring != null ? 30 : 14);
        if (ring != null)
        {
            score += ring.points;
            if (scoreLabel != null) scoreLabel.text = score.ToString(CultureInfo.InvariantCulture);
            var color = ring.points >= 9 ? Color.Hex("#FFD84A") : ring.points >= 7 ? Color.Hex("#FF8A6B") : Color.white;
            FloatingText.Spawn("+" + ring.points, hit.point + new Vector3(0, 0.45f, 0.15f), color, 1.0f);
            sfx?.PlayOneShot(GameSounds.Impact(Quiver.Framework.Surface.Wood, 0));
            sfx?.PlayOneShot(GameSounds.RingHit(ring.points), 0.8f);
            if (ring.points == 10) sfx?.PlayOneShot(GameSounds.Applause, 0.7f);
        }
        else if (hit.gameObject.layer == SandboxScene.GroundLayer)
        {
            FloatingText.Spawn("Miss", hit.point + new Vector3(0, 0.35f, 0), Color.Hex("#E9EEF5"), 0.4f);
            sfx?.PlayOneShot(GameSounds.Impact(Quiver.Framework.Surface.Earth, 0));
        }
        else
        {
            sfx?.PlayOneShot(GameSounds.Impact(Quiver.Framework.Surface.Wood, 0));
        }
        // True for whatever was hit, the ground's "Miss" included; false means no camera or
        // nothing on the ray.
        return true;
    }

    public void Burst(Vector3 at, Vector3 up, int count)
    {
        if (burstTemplate == null) return;
        // The surface normal is passed as up, so forward must be some direction square to it.
        var fx = Instantiate(burstTemplate, at, MathUtil.LookRotation(Perpendicular(up), up));
        var pb = fx.GetComponent<ParticleBurst>();
        if (pb != null) pb.burstCount = count;
        // A copy of an inactive template wakes only here, with its burst count already set.
        fx.SetActive(true);
        Destroy(fx, 2f);
    }

    /// <summary>Sparks at the big target's centre (the panel's button).</summary>
    public void BurstAtTarget()
    {
        if (burstPoint != null) Burst(burstPoint.position + new Vector3(0, 0, 0.05f), Vector3.UnitZ, 40);
        sfx?.PlayOneShot(GameSounds.RingHit(10), 0.8f);
    }

    public void ToggleSlider()
    {
        // Null without a slider, and also when it has no clip of that name.
        var state = slider?[sliderClip];
        if (state == null) return;
        state.enabled = !state.enabled;
        if (sliderLabel != null) sliderLabel.text = state.enabled ? "Stop target" : "Move target";
    }

    public void ToggleBlur()
    {
        if (blur == null) return;
        blur.enabled = !blur.enabled;
        if (blurLabel != null) blurLabel.text = blur.enabled ? "Blur: on" : "Blur: off";
    }

    public void ToggleSound(Button button)
    {
        // Any volume above 0 counts as on: 0.4 goes to 0, and the next press gives 1.
        AudioListener.volume = AudioListener.volume > 0f ? 0f : 1f;
        UIKit.SetIcon(button, AudioListener.volume > 0f ? IconKind.SoundOn : IconKind.SoundOff, ButtonColor.Blue);
    }

    public void ToggleMusic(Button button)
    {
        if (music == null) return;
        if (music.isPlaying) music.Stop(); else music.Play();
        UIKit.SetIcon(button, music.isPlaying ? IconKind.MusicOn : IconKind.MusicOff, ButtonColor.Blue);
    }

    private static Vector3 Perpendicular(Vector3 v)
    {
        // A cross product of parallel vectors is zero and can't be normalised, so a nearly
        // vertical v is crossed with X instead: (0, 1, 0) gives (0, 0, -1). v itself must not be
        // zero.
        var p = Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(p);
    }
}
