using System.Collections;
using Quiver.Engine;

namespace Quiver.Scenes;

/// <summary>
/// The first scene's short run: fills its progress bar, then moves on — to the loading scene in normal
/// play, or straight to the scene asked for on the command line (a stage at the level asked for), so
/// that what the first scene keeps across loads exists wherever the game starts.
/// </summary>
public sealed class SplashFlow : Behaviour
{
    public Image? bar;
    public Text? barText;
    /// <summary>Seconds of the bar filling before the next scene is loaded.</summary>
    public float duration = 1.2f;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        float t = 0f;
        while (t < duration)
        {
            t += Time.unscaledDeltaTime;
            Show(MathUtil.SmoothStep(t / duration) * 0.9f);
            yield return null;
        }
        var op = StartPath.LoadNext();
        while (op != null && !op.isDone)
        {
            Show(0.9f + op.progress * 0.1f);
            yield return null;
        }
        Show(1f);
    }

    private void Show(float fill)
    {
        if (bar != null) bar.fillAmount = fill;
        if (barText != null) barText.text = (int)MathF.Round(fill * 100f) + "%";
    }
}
