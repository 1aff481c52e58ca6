using System.Numerics;
using Quiver.Engine;

namespace Quiver.Widgets;

/// <summary>
/// A handful of coins flying from one element to another along a short arc (a claim paying into the coin
/// counter), drawn over everything on their canvas; the counter gives a little bounce as each lands. Gone
/// when the last one arrives. Runs on real time.
/// </summary>
public sealed class CoinFlight : Behaviour
{
    public const float Seconds = 0.7f, Stagger = 0.06f;

    private readonly List<Image> coins = new();
    private Vector2 from, to;
    private RectTransform? target;
    private float started;
    private int landed;

    /// <summary>Starts a flight of <paramref name="count"/> coins over <paramref name="canvas"/>; null when motion is reduced.</summary>
    public static CoinFlight? Launch(Transform canvas, RectTransform source, RectTransform destination, Sprite coin, int count = 8)
    {
        if (Quiver.Settings.PlayerSettings.ReducedMotion) return null;
        var layer = new GameObject("CoinFlight");
        layer.transform.SetParent(canvas, false);
        layer.AddComponent<RectTransform>().Stretch(0, 0, 0, 0);
        var flight = layer.AddComponent<CoinFlight>();
        flight.from = UILayout.CanvasRect(source).center;
        flight.to = UILayout.CanvasRect(destination).center;
        flight.target = destination;
        flight.started = Time.unscaledTime;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Coin");
            go.transform.SetParent(layer.transform, false);
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = new Vector2(44, 44);
            rt.anchoredPosition = flight.from;
            var img = go.AddComponent<Image>();
            img.sprite = coin;
            img.raycastTarget = false;
            flight.coins.Add(img);
        }
        flight.Update();
        return flight;
    }

    protected override void Update()
    {
        float now = Time.unscaledTime - started;
        for (int i = 0; i < coins.Count; i++)
        {
            float t = Math.Clamp((now - i * Stagger) / Seconds, 0f, 1f);
            float e = t * t * (3f - 2f * t);
            // each coin fans out a little, then all meet at the counter
            float side = (i - (coins.Count - 1) / 2f) * 18f;
            var mid = (from + to) / 2f + new Vector2(side, 120f);
            var p = Vector2.Lerp(Vector2.Lerp(from, mid, e), Vector2.Lerp(mid, to, e), e);
            var rt = coins[i].rectTransform;
            rt.anchoredPosition = p;
            coins[i].enabled = t < 1f;
            float s = t <= 0f ? 0.6f : 1f - 0.35f * e;
            rt.transform.localScale = new Vector3(s, s, 1f);
            if (t >= 1f && i >= landed) { landed = i + 1; Bounce(); }
        }
        if (target != null) target.transform.localScale = Vector3.Lerp(target.transform.localScale, Vector3.One, Math.Min(1f, Time.unscaledDeltaTime * 12f));
        if (landed >= coins.Count && target != null && MathF.Abs(target.transform.localScale.X - 1f) < 0.01f)
        {
            target.transform.localScale = Vector3.One;
            Destroy(gameObject);
        }
    }

    // silent: the claim that sent the coins already has its sound
    private void Bounce()
    {
        if (target != null) target.transform.localScale = new Vector3(1.12f, 1.12f, 1f);
    }

    /// <summary>True while any coin is still in the air.</summary>
    public bool Flying => landed < coins.Count;
}
