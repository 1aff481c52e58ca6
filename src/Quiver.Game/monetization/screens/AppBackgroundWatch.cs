using Quiver.Engine;
using Quiver.Platform;

namespace Quiver.Monetization.Screens;

/// <summary>
/// What counts as the app going to the background on a desktop. A player switches windows all the time,
/// so a short loss of focus is not leaving the game: only a window that has been out of focus (or
/// minimised, which also takes the focus) for <see cref="BackgroundAfterSeconds"/> of real time is in the
/// background, and regaining the focus after that brings it back to the foreground — which may show an
/// app-open ad. Behaviours hear of it through their pause handler; the notices also go to the first
/// network's stand-in, which reports them on its own thread.
/// </summary>
public sealed class AppBackgroundWatch : Behaviour
{
    public const float BackgroundAfterSeconds = 30f;

    private float unfocusedSince = -1f;
    private bool background;

    protected override void OnEnable() => Application.focusChanged += OnFocus;
    protected override void OnDisable() => Application.focusChanged -= OnFocus;

    private void OnFocus(bool focused)
    {
        if (!focused) { unfocusedSince = Time.realtimeSinceStartup; return; }
        unfocusedSince = -1f;
        if (!background) return;
        background = false;
        Application.NotifyPause(false);
        StandIns.Current.Admob.ReportAppState(true);
    }

    protected override void Update()
    {
        if (background || unfocusedSince < 0f) return;
        if (Time.realtimeSinceStartup - unfocusedSince < BackgroundAfterSeconds) return;
        background = true;
        Application.NotifyPause(true);
        StandIns.Current.Admob.ReportAppState(false);
    }
}
