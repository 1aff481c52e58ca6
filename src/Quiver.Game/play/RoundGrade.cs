using Quiver.Engine;
using Quiver.Menu;
using Quiver.Play;
using Quiver.Progress;

namespace Quiver.Play;

/// <summary>
/// Grades a won round with one to three stars by its share of the best possible score (every arrow in
/// the ten), shows them on the level-complete card and keeps each level's best grade under a key of our
/// own, "Stars.Scene1.3" (stage scene, level), for the level buttons.
/// </summary>
public sealed class RoundGrade : Behaviour
{
    /// <summary>The card's three stars, left to right.</summary>
    public Image[] stars = Array.Empty<Image>();
    public Sprite? earned, empty;

    /// <summary>Shares of the best possible score for two and three stars; any won round has one.</summary>
    public const float TwoStars = 0.5f, ThreeStars = 0.8f;

    public static string Key(string scene, int level) => $"Stars.{scene}.{level}";

    /// <summary>Stars for a won round: 1 to 3.</summary>
    public static int Grade(int score, int arrows)
    {
        if (arrows <= 0) return 1;
        float share = score / (10f * arrows);
        return share >= ThreeStars ? 3 : share >= TwoStars ? 2 : 1;
    }

    /// <summary>The best grade kept for a level (0 when never won), within 0..3 whatever the store holds.</summary>
    public static int Best(string scene, int level) => Math.Clamp(PlayerPrefs.GetInt(Key(scene, level), 0), 0, 3);

    // Shown when the level-complete panel comes on: the round is over and won.
    protected override void OnEnable()
    {
        var gm = GameManger.Instance;
        if (gm == null || gm.IsDestroyed) return;
        int level = LevelSelection.LevelNo;
        int arrows = level >= 1 && level <= gm.ArrowAvailable.Length ? gm.ArrowAvailable[level - 1] : 0;
        int grade = Grade(GameManger.currentScore, arrows);
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i].sprite = i < grade ? earned : empty;
        string scene = SceneManager.GetActiveScene().name;
        if (grade > Best(scene, level)) PlayerPrefs.SetInt(Key(scene, level), grade);
    }
}
