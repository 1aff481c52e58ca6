using System.Globalization;
using Quiver.Engine;
using Quiver.Progress;

namespace Quiver.Play;

/// <summary>
/// What a result card says about the round just played: the score against the score the level asked for,
/// the coins the level earned, and a line of copy that fits how it went. Filled in each time the card
/// comes on; the balance itself stays the level controller's text.
/// </summary>
public sealed class ResultSummary : Behaviour
{
    public bool won;
    public Text score = null!;
    public Text? required;
    public Text line = null!;
    public Text earned = null!;

    protected override void OnEnable()
    {
        var gm = GameManger.Instance;
        if (gm == null || gm.IsDestroyed) return;
        int level = LevelSelection.LevelNo;
        int s = GameManger.currentScore;
        int? need = !Quiver.Data.StageLevels.IsBonus(level) && level >= 1 && level <= gm.RequiredScore.Length ? gm.RequiredScore[level - 1] : null;
        int arrows = level >= 1 && level <= gm.ArrowAvailable.Length ? gm.ArrowAvailable[level - 1] : 0;
        score.text = Num(s);
        if (required != null) required.text = need is { } n ? "/ " + Num(n) : "";
        // every point scored was paid into the wallet as one coin (the card's balance already holds them)
        earned.text = "+" + Num(Math.Max(0, s));
        line.text = Copy(won, s, need, RoundGrade.Grade(s, arrows));
    }

    /// <summary>The card's line: what happened, never more cheerful than the round was.</summary>
    public static string Copy(bool won, int score, int? required, int stars)
    {
        if (won)
        {
            if (required == null) return "Bonus level cleared!";
            return stars >= 3 ? "Perfect shooting!" : stars == 2 ? "Great shooting!" : "Level cleared!";
        }
        int need = required ?? 0;
        if (score <= 0) return "No points this time. Aim for the rings!";
        int missing = need - score;
        if (score * 5 >= need * 4) return missing == 1 ? "So close! 1 point short." : "So close! " + Num(missing) + " points short.";
        return Num(missing) + " more points needed. Try again!";
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
