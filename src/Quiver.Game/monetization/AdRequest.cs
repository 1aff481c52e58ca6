using Quiver.Monetization.Adapters;

namespace Quiver.Monetization;

/// <summary>One full-screen request the game made: its format, placement, game-clock time and whether an ad showed.</summary>
public readonly record struct AdRequest(AdFormat Format, string Placement, float Time, bool Shown);
