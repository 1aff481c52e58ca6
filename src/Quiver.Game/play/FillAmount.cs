/*
 * Rounds the fill every frame but rewrites the label only when the whole number changes.
 */
using System.Globalization;
using Quiver.Engine;

namespace Quiver.Play;

/// <summary>Shows the loading bar's fill as a whole percentage.</summary>
public sealed class FillAmount : Behaviour
{
    public Image LoadingImg = null!;
    public Text LoadingText = null!;

    /// <summary>
    /// Starts at a value no real percentage has, so the first Update writes the text.
    /// </summary>
    private int shownPercent = int.MinValue;

    protected override void Update()
    {
        // Halves round up: a fill of 0.125 shows 13%.
        int percent = (int)MathF.Round(LoadingImg.fillAmount * 100f, MidpointRounding.AwayFromZero);
        if (percent == shownPercent) return;
        shownPercent = percent;
        LoadingText.text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
