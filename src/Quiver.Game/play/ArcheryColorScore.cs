using System.Collections;
using Quiver.Engine;
using Quiver.Progress;

namespace Quiver.Play;

/// <summary>One scoring ring of a target: a hit adds its points to the score and as many coins to the wallet.</summary>
public sealed class ArcheryColorScore : Behaviour
{
    /// <summary>Points of this ring; 9 and 10 are the top rings.</summary>
    public int scoreReward;
    /// <summary>Score pop-up template, copied at every hit (kept switched off in the scene).</summary>
    public GameObject ScorePop = null!;
    /// <summary>Hit effect template, copied at every hit.</summary>
    public GameObject FXEffect = null!;
    /// <summary>The pop-up's text, set before each copy is made.</summary>
    public Text ScoreText = null!;
    public Color ScoreColor = Color.white;
    /// <summary>Applause after a top-ring hit.</summary>
    public AudioSource Audio = null!;
    public AudioClip? Claping;
    /// <summary>The bullseye's sting, beside the applause of a 10.</summary>
    public AudioClip? Sting;

    /// <summary>An arrow struck this ring (called by the weapon framework).</summary>
    public void ApplyDamage()
    {
        Time.timeScale = 1f;
        HitSound.Play(gameObject);
        ScoreText.text = "+" + GameManger.Num(scoreReward);
        ScoreText.color = ScoreColor;
        GameManger.currentScore += scoreReward;
        currency.Instance.increaseCoins(scoreReward);
        GameManger.Arrowhit += 1;
        Spawn(ScorePop, transform);
        Spawn(FXEffect, transform);
        // The banner check comes before the top-ring count is raised: reaching the rings objective shows from the next hit.
        GameManger.Instance.PlayAnims();
        if (scoreReward == 10 && Sting != null) Audio.PlayOneShot(Sting);
        if (scoreReward == 9 || scoreReward == 10)
        {
            GameManger.ArrowMoreThan9 += 1;
            StartCoroutine(ArrowAdded(1));
        }
    }

    /// <summary>Applause, then a bonus pop-up 1.3 s later unless the required score has been reached.</summary>
    public IEnumerator ArrowAdded(int arrow)
    {
        Audio.PlayOneShot(Claping);
        yield return new WaitForSeconds(1.3f);
        if (GameManger.currentScore < GameManger.Instance.RequiredScore[LevelSelection.LevelNo - 1])
        {
            // Only announced: the arrow count stays as the level set it, so the final arrow is known in advance.
            ScoreText.text = GameManger.Num(arrow) + "ADDED";
            Spawn(ScorePop, transform);
        }
    }

    /// <summary>A live copy of a template at the given object's position and rotation.</summary>
    internal static GameObject? Spawn(GameObject? template, Transform at)
    {
        if (template == null) return null;
        var copy = Instantiate(template, at.position, at.rotation);
        copy.SetActive(true);
        return copy;
    }
}

/// <summary>The hit sound of a ring or miss zone: the first audio source on its own object, at a random pitch.</summary>
internal static class HitSound
{
    public static void Play(GameObject on)
    {
        var source = on.GetComponent<AudioSource>();
        if (source == null) return;
        // a surface with several strike sounds takes the next, so a run of misses does not repeat one sound
        if (on.GetComponent<Quiver.Framework.StrikeSurface>()?.NextVariant() is { } variant) source.clip = variant;
        float scale = Time.timeScale;
        source.pitch = scale * (0.75f + 0.25f * GameApp.Random.NextSingle());
        source.Play();
    }
}
