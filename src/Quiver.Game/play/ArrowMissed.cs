using Quiver.Engine;

namespace Quiver.Play;

/// <summary>A miss zone around the targets: a hit counts a miss and shows "MISSED".</summary>
public sealed class ArrowMissed : Behaviour
{
    public GameObject ScorePop = null!;
    public GameObject FXEffect = null!;
    public Text ScoreText = null!;
    public Color ScoreColor = Color.white;

    /// <summary>An arrow struck this zone (called by the weapon framework).</summary>
    public void ApplyDamage()
    {
        Time.timeScale = 1f;
        HitSound.Play(gameObject);
        ScoreText.text = "MISSED";
        ScoreText.color = ScoreColor;
        GameManger.Arrowmiss += 1;
        ArcheryColorScore.Spawn(ScorePop, transform);
        ArcheryColorScore.Spawn(FXEffect, transform);
    }
}
