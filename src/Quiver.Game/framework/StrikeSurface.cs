using Quiver.Engine;

namespace Quiver.Framework;

/// <summary>What an arrow can strike, by the sound it makes.</summary>
public enum Surface { Straw, Wood, Hay, Earth }

/// <summary>
/// Says what an object (and what hangs under it) is made of, so a strike sounds like it. A miss zone's
/// own strike sound is one of <see cref="variants"/>, taken in turn so no two strikes in a row are alike.
/// </summary>
public sealed class StrikeSurface : Behaviour
{
    public Surface surface = Surface.Wood;
    public AudioClip[] variants = Array.Empty<AudioClip>();
    private int next;

    /// <summary>The next of the variants in turn; null when there are none.</summary>
    public AudioClip? NextVariant() => variants.Length == 0 ? null : variants[next++ % variants.Length];

    /// <summary>The surface of an object: its own or its nearest ancestor's, else null.</summary>
    public static StrikeSurface? Of(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<StrikeSurface>() is { } s) return s;
        return null;
    }
}

/// <summary>The arrow's strike sounds, a few of each surface, handed out in turn.</summary>
public sealed class ImpactSounds
{
    private readonly AudioClip[][] bySurface;
    private readonly int[] next;

    public ImpactSounds(Func<Surface, AudioClip[]> clips)
    {
        var all = Enum.GetValues<Surface>();
        bySurface = new AudioClip[all.Length][];
        next = new int[all.Length];
        foreach (var s in all) bySurface[(int)s] = clips(s);
    }

    public IReadOnlyList<AudioClip> Of(Surface s) => bySurface[(int)s];

    public AudioClip? Next(Surface s)
    {
        var clips = bySurface[(int)s];
        return clips.Length == 0 ? null : clips[next[(int)s]++ % clips.Length];
    }
}
