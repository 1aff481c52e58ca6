namespace Quiver.Desktop.Host;

/// <summary>
/// When the window's place on the desktop is read again. Reading it asks the display server and waits
/// for the answer (on X11 a round trip, about 0.07 ms of every frame on a loaded machine, before the
/// frame can start drawing), and it only changes when the player moves the window. So it is read at
/// most every <see cref="Interval"/> seconds; the keeper reads it anyway before going full screen and
/// when the game closes, so what it keeps can only be that old when the window is maximised or
/// minimised within that time of being moved.
/// </summary>
internal struct PlaceReads
{
    public const double Interval = 0.1;

    private double next;
    private bool started;

    /// <summary>Makes the next <see cref="Due"/> true, whatever the time (the window has just changed mode).</summary>
    public void ReadNext() => started = false;

    /// <summary>Whether the place is to be read at this time (seconds, never going back); then the next read is due an interval later.</summary>
    public bool Due(double now)
    {
        if (started && now < next) return false;
        started = true;
        next = now + Interval;
        return true;
    }
}
