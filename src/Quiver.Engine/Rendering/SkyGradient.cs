namespace Quiver.Engine;

/// <summary>
/// How a sky fades from its zenith colour to its horizon colour. The world's sky dome and the painted
/// stage cards both use this one curve, so a card shows the sky the stage will open on.
/// </summary>
public static class SkyGradient
{
    /// <summary>Below 1 the zenith colour gives way slowly at first, leaving a wide band of haze at the horizon.</summary>
    public const float Exponent = 0.55f;

    /// <summary>Share of the zenith colour at an elevation from 0 (the horizon) to 1 (straight up).</summary>
    public static float ZenithShare(float elevation) => MathF.Pow(Math.Clamp(elevation, 0f, 1f), Exponent);

    public static Color At(Color zenith, Color horizon, float elevation) => Color.Lerp(horizon, zenith, ZenithShare(elevation));
}
