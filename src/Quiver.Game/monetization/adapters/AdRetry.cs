namespace Quiver.Monetization.Adapters;

/// <summary>How long both networks wait before loading again after consecutive failures: 2, 4, 8, 16, 32, then 64 s.</summary>
public static class AdRetry
{
    public static float Delay(int failures) => MathF.Pow(2f, Math.Min(6, Math.Max(1, failures)));
}
