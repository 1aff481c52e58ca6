namespace Quiver.Art;

/// <summary>
/// The pictures the first scene paints (the splash with its privacy card, and the ad overlays it sets up):
/// together some 35 ms of processor time before its first frame. A host can paint them ahead on worker
/// threads while its window opens; the scene then finds them in the caches (which are safe to fill from
/// another thread, and paint each picture once).
/// </summary>
public static class FirstScreenArt
{
    /// <summary>Starts painting them on a worker thread, in the order the scene asks for them.</summary>
    public static void PaintAhead()
    {
        // one thread: they are ready well before the scene's first frame, and more threads would slow
        // the window that opens meanwhile
        Task.Run(() =>
        {
            _ = GameSprites.Button(ButtonColor.Grey);
            _ = GameSprites.Panel;
            _ = GameSprites.Button(ButtonColor.Green);
            _ = FlowLook.Emblem;
            _ = GameSprites.Glow;
            _ = GameSprites.BarTrack;
            _ = GameSprites.BarFill(ButtonColor.Yellow);
            _ = GameSprites.Button(ButtonColor.Blue);
        });
    }
}
