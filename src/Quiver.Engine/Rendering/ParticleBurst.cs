/*
 * Keeps live particles packed in the first count slots of one array, which Alive exposes to
 * readers. Activation or a direct Emit appends particles at the object's position of that moment;
 * the frame update then ages and moves them and closes the gaps left by expired ones. A copied
 * component starts with none.
 */
using System.Numerics;

namespace Quiver.Engine;

/// <summary>A spray of short-lived glowing particles, emitted in bursts.</summary>
public sealed class ParticleBurst : Component, IFrameSystem, IActivationAware
{
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float life;
        public float size;
        public Color color;
    }

    public int burstCount = 24;
    public float speed = 3f;
    /// <summary>
    /// Fraction of speed a particle may gain or lose: 0.5 at speed 3 gives 1.5 to 4.5.
    /// </summary>
    public float speedJitter = 0.5f;
    public float lifetime = 0.8f;
    public float size = 0.06f;
    public Vector3 gravity = new(0, -6f, 0);
    public Color startColor = Color.Hex("#FFE38A");
    public Color endColor = Color.Hex("#FF7A1A").WithAlpha(0f);
    /// <summary>Emits one burst when the object becomes active (spawned effects).</summary>
    public bool burstOnEnable = true;
    /// <summary>Cone of emission around the object's up axis, in degrees (180 = all round).</summary>
    public float spreadDegrees = 180f;
    /// <summary>
    /// Used when activation emits a burst: zero seeds from the tick count, any other value repeats
    /// the same random sequence.
    /// </summary>
    public int seed;

    private Particle[] particles = new Particle[64];
    private int count;
    private Random rng = new(1);

    public int aliveCount => count;
    /// <summary>
    /// A view, not a copy: fetch it again after Emit, which may replace the array, or a frame
    /// update, which rewrites the slots.
    /// </summary>
    public ReadOnlySpan<Particle> Alive => particles.AsSpan(0, count);

    public void Emit(int n)
    {
        if (n <= 0) return;
        // With 60 of 64 slots used, 24 more need 84, so the array doubles to 128.
        if (count + n > particles.Length) Array.Resize(ref particles, Math.Max(particles.Length * 2, count + n));
        var origin = transform.position;
        var up = transform.up;
        for (int i = 0; i < n; i++)
        {
            var dir = RandomDirection(up);
            float s = speed * (1f + (float)(rng.NextDouble() * 2 - 1) * speedJitter);
            particles[count++] = new Particle
            {
                position = origin,
                velocity = dir * s,
                age = 0,
                life = lifetime * (0.6f + 0.4f * (float)rng.NextDouble()),
                size = size * (0.6f + 0.8f * (float)rng.NextDouble()),
                color = startColor,
            };
        }
    }

    private Vector3 RandomDirection(Vector3 axis)
    {
        // Points outside the unit ball are rejected so directions don't bunch towards the cube's
        // corners; after 16 misses the axis itself serves.
        for (int tries = 0; tries < 16; tries++)
        {
            var v = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            float l = v.Length();
            if (l < 1e-3f || l > 1f) continue;
            v /= l;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(v, axis), -1f, 1f)) * MathUtil.Rad2Deg;
            if (angle <= spreadDegrees) return v;
        }
        return axis;
    }

    void IActivationAware.OnActivated()
    {
        if (burstOnEnable) { rng = new Random(seed == 0 ? Environment.TickCount : seed); Emit(burstCount); }
    }

    void IFrameSystem.FrameUpdate(float deltaTime, float unscaledDeltaTime)
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.age += deltaTime;
            // Expiry comes first, so the division by life below never meets a zero.
            if (p.age >= p.life) continue;
            p.velocity += gravity * deltaTime;
            p.position += p.velocity * deltaTime;
            p.color = Color.Lerp(startColor, endColor, p.age / p.life);
            // w never passes i, so no unread particle is overwritten.
            particles[w++] = p;
        }
        count = w;
    }

    protected internal override void OnCopied(Component source, Func<object?, object?> remap)
    {
        // A spawned effect usually emits one burst: room for exactly that, grown on demand.
        particles = new Particle[Math.Max(1, burstCount)];
        count = 0;
    }
}
