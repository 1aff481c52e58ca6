using Quiver.Desktop.Diagnostics;
namespace Quiver.Desktop.Host;

/// <summary>When a run given --quit-after or --quit-after-shots ends.</summary>
public sealed class RunLimit
{
    private readonly HostOptions o;
    private readonly ScreenshotPlan shots;

    public RunLimit(HostOptions options, ScreenshotPlan shots) { o = options; this.shots = shots; }

    public bool Reached(double now, long frames)
    {
        // A requested screenshot is still taken on a slow machine: the time limit waits for it (a minute at most).
        bool shotPending = shots.FramePending(frames);
        if (o.QuitAfter is double qa && now >= qa && (!shotPending || now >= qa + 60)) return true;
        return o.QuitAfterShots && shots.AllTaken(frames);
    }
}
