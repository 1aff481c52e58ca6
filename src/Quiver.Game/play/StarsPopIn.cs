using Quiver.Engine;
using Quiver.Settings;

namespace Quiver.Play;

/// <summary>
/// The earned stars of a won round pop in one after another when the card comes on; the stars not earned
/// are there from the start, greyed. Runs on real time, so a slowed clock does not hold it back.
/// </summary>
public sealed class StarsPopIn : Behaviour
{
    public Image[] stars = System.Array.Empty<Image>();
    public Sprite? earned;
    public float first = 0.35f, gap = 0.35f, pop = 0.28f;
    public AudioSource? source;
    public AudioClip? sound;

    private float started;
    private int popped;

    protected override void OnEnable()
    {
        started = Time.unscaledTime;
        popped = 0;
        Update();
    }

    /// <summary>Stars of the card that are earned (set by the grade when the card came on).</summary>
    private bool Earned(int i) => stars[i] != null && stars[i].sprite == earned;

    protected override void Update()
    {
        bool still = PlayerSettings.ReducedMotion;
        float now = Time.unscaledTime - started;
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] == null) continue;
            float s = 1f;
            if (Earned(i) && !still)
            {
                float t = (now - first - i * gap) / pop;
                // grows past its size and settles back
                s = t <= 0f ? 0f : t >= 1f ? 1f : t < 0.6f ? 1.25f * MathUtil.SmoothStep(t / 0.6f) : 1.25f - 0.25f * MathUtil.SmoothStep((t - 0.6f) / 0.4f);
                if (t > 0f && i >= popped) { popped = i + 1; if (source != null && sound != null) source.PlayOneShot(sound, 0.7f); }
            }
            stars[i].transform.localScale = new System.Numerics.Vector3(s, s, 1f);
        }
    }
}
