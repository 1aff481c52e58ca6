using Quiver.Desktop.Host;
namespace Quiver.Desktop.Diagnostics;

/// <summary>
/// Every screenshot the command line asked for: one at a given frame, one every N frames into a folder,
/// and one when a named object first shows. Taken after the frame is drawn, before it is presented.
/// </summary>
public sealed class ScreenshotPlan
{
    private readonly HostOptions o;
    private readonly ShotTriggers triggers;

    public ScreenshotPlan(HostOptions options)
    {
        o = options;
        triggers = new ShotTriggers(options.ScreenshotOn);
    }

    /// <summary>Whether a screenshot may be taken at this frame, which must then be drawn.</summary>
    public bool WantsFrame(long frames) =>
        (o.Screenshot != null && frames == o.AtFrame) || (o.EveryDir != null && frames % o.EveryFrames == 0) || (triggers.Count > 0 && !triggers.AllTaken);

    /// <summary>The --screenshot frame has not been drawn yet.</summary>
    public bool FramePending(long frames) => o.Screenshot != null && frames < o.AtFrame;

    /// <summary>Every requested screenshot is saved (and at least one was requested).</summary>
    public bool AllTaken(long frames) => !FramePending(frames) && triggers.AllTaken && (o.Screenshot != null || triggers.Count > 0);

    public void Take(long frames, Action<string> screenshot)
    {
        if (o.Screenshot != null && frames == o.AtFrame) screenshot(o.Screenshot);
        if (o.EveryDir != null && frames % o.EveryFrames == 0)
            screenshot(Path.Combine(o.EveryDir, $"frame-{frames:D6}.png"));
        if (triggers.Count > 0) triggers.Check(screenshot);
    }

    /// <summary>Exit code of a run that closed without a screenshot it was asked for (not taken, or not saved).</summary>
    public const int MissedExitCode = 3;

    /// <summary>Exit code 3 with a message when the game closed before a requested screenshot; else the code given.</summary>
    public int CheckMissed(long frames, int exitCode)
    {
        if (o.Screenshot != null && frames < o.AtFrame)
        {
            Console.Error.WriteLine($"quiver: closed after {frames} frames, before the screenshot at frame {o.AtFrame}.");
            exitCode = exitCode == 0 ? MissedExitCode : exitCode;
        }
        if (!triggers.AllTaken)
        {
            Console.Error.WriteLine($"quiver: closed after {frames} frames without the screenshots of: {string.Join(", ", triggers.Pending())}.");
            exitCode = exitCode == 0 ? MissedExitCode : exitCode;
        }
        return exitCode;
    }
}
