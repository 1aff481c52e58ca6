namespace Quiver.Monetization;

/// <summary>Whether the app has come to the foreground or gone to the background.</summary>
public enum AppState
{
    Foreground,
    Background,
}
