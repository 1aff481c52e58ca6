using System.Globalization;
using Quiver.Engine;
using Quiver.Progress;
using Quiver.Settings;

namespace Quiver.Play;

/// <summary>
/// Counts the level's coins into the balance on a result card: the balance shown rolls up from what it
/// was before the level to what it is now. The level controller's balance text keeps the true balance
/// throughout; it is hidden while its rolling twin counts and shown again when the count ends.
/// </summary>
public sealed class CoinTally : Behaviour
{
    public Text balance = null!;
    public Text rolling = null!;
    /// <summary>Seconds before the count starts (a win waits for its stars).</summary>
    public float delay = 0.3f;

    private int from, to;
    private float started;
    private bool counting;

    /// <summary>True while the count runs.</summary>
    public bool Counting => counting;

    protected override void OnEnable()
    {
        to = currency.Instance.coins;
        from = to - Math.Max(0, GameManger.currentScore);
        started = Time.unscaledTime;
        counting = from != to && !PlayerSettings.ReducedMotion;
        rolling.gameObject.SetActive(counting);
        balance.enabled = !counting;
        if (counting) rolling.text = Num(from);
    }

    protected override void Update()
    {
        if (!counting) return;
        float t = (Time.unscaledTime - started - delay) / Duration(to - from);
        if (t < 0f) return;
        if (t >= 1f) { Finish(); return; }
        // eases out, so the last coins tick in one by one
        float eased = 1f - (1f - t) * (1f - t);
        rolling.text = Num(from + (int)MathF.Round((to - from) * eased));
    }

    private void Finish()
    {
        counting = false;
        rolling.gameObject.SetActive(false);
        balance.enabled = true;
    }

    protected override void OnDisable() { if (counting) Finish(); }

    /// <summary>Longer for more coins, never long.</summary>
    public static float Duration(int coins) => Math.Clamp(0.4f + coins / 80f, 0.4f, 1.4f);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
