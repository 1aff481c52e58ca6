namespace Quiver.Data;

/// <summary>How this run was started (command line on the desktop, fixtures in tests).</summary>
public sealed class GameOptions
{
    /// <summary>Scene to show after start-up (null: the normal flow into the menu).</summary>
    public string? StartScene { get; set; }
    /// <summary>Level to start with when a stage scene is asked for directly.</summary>
    public int? Level { get; set; }
    public bool Offline { get; set; }
    public bool Dev { get; set; }
    public int Seed { get; set; } = Environment.TickCount;
    /// <summary>A bot plays through the real input path.</summary>
    public bool Autoplay { get; set; }
    /// <summary>Bot's aim error in degrees (0 = dead centre).</summary>
    public float AutoplayAimError { get; set; } = 0.15f;
    public string DataDir { get; set; } = "";
    /// <summary>Keys pressed at set frames (see <see cref="Quiver.Tools.KeyScript"/>), or null.</summary>
    public Quiver.Tools.KeyScript? Keys { get; set; }
}
