namespace Quiver.Monetization.Adapters;

/// <summary>Kind of a custom analytics report (first argument of the custom-event hook).</summary>
public enum AnalyticsType
{
    Extras = 0,
    GameData = 1,
}
