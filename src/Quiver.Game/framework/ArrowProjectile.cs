using System.Numerics;
using Quiver.Engine;
using Quiver.Play;

namespace Quiver.Framework;

/// <summary>
/// A loosed arrow: flies a ballistic path in game time, pointing along its velocity, and sticks in the
/// first thing it strikes, reporting the strike to the level by the struck object's layer. The object's
/// origin is the arrow's tip; the visible model trails behind it along +Z.
/// </summary>
public sealed class ArrowProjectile : Behaviour
{
    public const int RingLayer = 0;
    public const int GroundLayer = 8;
    public const int ArrowLayer = 9;
    public const int PlayerLayer = 10;
    public const int MissZoneLayer = 23;

    /// <summary>Below this height or beyond this distance from the shooting line an arrow has left the range.</summary>
    public const float FloorY = -50f;
    public const float MaxDistance = 500f;
    /// <summary>Longest flight before the arrow is given up (an arrow in a range without ground).</summary>
    public const float MaxFlightSeconds = 30f;

    public Vector3 velocity;
    public float gravity = 9.81f;
    /// <summary>Longest sub-step of the flight; each is swept, so step length only shapes the curve.</summary>
    public float maxStep = 1f / 240f;
    /// <summary>Size of the model as it leaves the bow (the bow in view is drawn smaller); full size after <see cref="growDistance"/>.</summary>
    public float launchScale = 1f;
    public float growDistance = 3f;
    /// <summary>How deep the head sinks into what it strikes.</summary>
    public float penetration = 0.05f;

    /// <summary>The visible arrow (hidden when it disappears into a miss zone).</summary>
    public GameObject? model;
    /// <summary>Hidden effect templates copied at the strike: splinters on targets, dust on the ground.</summary>
    public GameObject? targetImpact;
    public GameObject? groundImpact;
    public AudioSource? audioSource;
    /// <summary>The whirr of the arrow in flight, looped on its own source at the game's time scale (low and slow in the chase).</summary>
    public AudioSource? flightAudio;
    public AudioClip? flightSound;
    /// <summary>Strike sounds by surface; a miss zone makes its own, so the arrow adds none there.</summary>
    public ImpactSounds? impactSounds;

    public bool flying { get; private set; }
    public bool stuck { get; private set; }
    /// <summary>What the arrow struck (null while flying or when it left the range).</summary>
    public GameObject? struck { get; private set; }
    public Vector3 hitPoint { get; private set; }
    public bool leftRange { get; private set; }
    public float flightTime { get; private set; }
    /// <summary>The effect copy of the strike.</summary>
    public GameObject? impactEffect { get; private set; }

    /// <summary>Where and how fast the arrow left the bow: with gravity they give every point of its path.</summary>
    public Vector3 launchPoint { get; private set; }
    public Vector3 launchVelocity { get; private set; }

    public void Launch(Vector3 from, Vector3 initialVelocity)
    {
        launchPoint = from;
        launchVelocity = initialVelocity;
        transform.position = from;
        velocity = initialVelocity;
        flying = true;
        stuck = false;
        struck = null;
        flightTime = 0f;
        Face(velocity);
        if (model != null) model.transform.localScale = new Vector3(launchScale);
        if (flightAudio != null && flightSound != null)
        {
            flightAudio.clip = flightSound;
            flightAudio.loop = true;
            flightAudio.pitch = FlightPitch;
            flightAudio.Play();
        }
    }

    private static float FlightPitch => Math.Clamp(Time.timeScale, 0.3f, 1f);

    protected override void Update()
    {
        if (!flying) return;
        if (flightAudio != null && flightAudio.isPlaying && flightAudio.pitch != FlightPitch) flightAudio.pitch = FlightPitch;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        Advance(dt);
    }

    /// <summary>Moves the arrow on by dt seconds in sub-steps, sweeping each step for a strike.</summary>
    public void Advance(float dt)
    {
        int steps = Math.Clamp((int)MathF.Ceiling(dt / Math.Max(1e-4f, maxStep)), 1, 512);
        float h = dt / steps;
        var pos = transform.position;
        var g = new Vector3(0f, -gravity, 0f);
        for (int i = 0; i < steps; i++)
        {
            var next = pos + velocity * h + 0.5f * g * h * h;
            if (Physics.SegmentCast(pos, next, BowWeapon.StrikeMask, out var hit))
            {
                Strike(hit);
                return;
            }
            velocity += g * h;
            pos = next;
            flightTime += h;
            if (pos.Y < FloorY || Vector3.Distance(pos, launchPoint) > MaxDistance || flightTime > MaxFlightSeconds)
            {
                transform.position = pos;
                LeaveRange();
                return;
            }
        }
        transform.position = pos;
        Face(velocity);
        if (model != null && launchScale != 1f)
        {
            float grown = MathUtil.Lerp(launchScale, 1f, Vector3.Distance(pos, launchPoint) / Math.Max(0.01f, growDistance));
            model.transform.localScale = new Vector3(grown);
        }
    }

    private void Face(Vector3 v)
    {
        if (v.LengthSquared() > 1e-8f) transform.rotation = MathUtil.LookRotation(v, Vector3.UnitY);
    }

    private void Strike(RaycastHit hit)
    {
        flying = false;
        flightAudio?.Stop();
        stuck = true;
        struck = hit.gameObject;
        if (model != null) model.transform.localScale = Vector3.One;
        hitPoint = hit.point;
        var dir = velocity.LengthSquared() > 1e-8f ? Vector3.Normalize(velocity) : transform.forward;
        Face(dir);
        transform.position = hit.point + dir * penetration;
        // Stick to what was struck so the arrow rides along with a moving target; skip squashed parents,
        // which would stretch the arrow.
        transform.SetParent(UniformAncestor(hit.transform), true);

        ArcheryBar.FocusTarget = true;
        var target = hit.gameObject;
        // One strike, one impact: a ring's own sound is its chime (the straw is the arrow's); a miss zone's
        // own sound is already the strike on its surface, so the arrow adds none.
        bool zoneSounds = false;
        if (target.layer == RingLayer && target.GetComponent<ArcheryColorScore>() is { } ring)
        {
            ring.ApplyDamage();
        }
        else if (target.layer == MissZoneLayer && target.GetComponent<ArrowMissed>() is { } zone)
        {
            model?.SetActive(false);
            zone.ApplyDamage();
            zoneSounds = target.GetComponent<AudioSource>() != null;
        }
        var surface = SurfaceOf(hit.collider);
        PlayImpact(hit.point, hit.normal, !IsGround(hit.collider), zoneSounds ? null : surface);
    }

    /// <summary>What was struck is made of: as marked on it, else earth for the ground, straw for a ring, wood for anything else.</summary>
    public static Surface SurfaceOf(Collider c)
    {
        if (StrikeSurface.Of(c.gameObject) is { } marked) return marked.surface;
        if (IsGround(c)) return Surface.Earth;
        return c.gameObject.layer == RingLayer && c.gameObject.GetComponent<ArcheryColorScore>() != null ? Surface.Straw : Surface.Wood;
    }

    /// <summary>
    /// An arrow that leaves the range ends its flight as a strike on the ground would: the shot is over
    /// (the arrow camera finishes and the level goes on), nothing is scored, and the lost arrow is removed.
    /// </summary>
    private void LeaveRange()
    {
        flying = false;
        flightAudio?.Stop();
        leftRange = true;
        ArcheryBar.FocusTarget = true;
        // far off and out of sight: a faint thud
        if (audioSource != null && impactSounds?.Next(Surface.Earth) is { } thud) audioSource.PlayOneShot(thud, 0.3f);
        gameObject.SetActive(false);
        Destroy(gameObject, 2f);
    }

    /// <summary>Earth takes dust; rings, zones, stands and scenery take splinters.</summary>
    private static bool IsGround(Collider c) => c is PlaneCollider || c.gameObject.CompareTag("Ground");

    private void PlayImpact(Vector3 point, Vector3 normal, bool onTarget, Surface? sound)
    {
        var template = onTarget ? targetImpact : groundImpact;
        if (template != null)
        {
            var up = normal.LengthSquared() > 1e-6f ? normal : Vector3.UnitY;
            var rot = FromTo(Vector3.UnitY, Vector3.Normalize(up));
            impactEffect = Instantiate(template, point + up * 0.02f, rot);
            impactEffect.SetActive(true);
            Destroy(impactEffect, 1.5f);
        }
        var clip = sound is { } surface ? impactSounds?.Next(surface) : null;
        if (audioSource != null && clip != null)
        {
            audioSource.pitch = 0.9f + 0.2f * Hash01(point);
            audioSource.PlayOneShot(clip);
        }
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(dot));
    }

    private static float Hash01(Vector3 p) => MathF.Abs(MathF.Sin(p.X * 12.9898f + p.Y * 78.233f + p.Z * 37.719f) * 43758.547f) % 1f;

    private static Transform? UniformAncestor(Transform t)
    {
        for (var x = t; x != null; x = x.parent)
        {
            var s = x.lossyScale;
            float max = Math.Max(MathF.Abs(s.X), Math.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            float min = Math.Min(MathF.Abs(s.X), Math.Min(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            if (max > 0f && min / max > 0.98f) return x;
        }
        return null;
    }
}
