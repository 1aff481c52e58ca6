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

    // The ad and consent stand-ins (null: their own defaults).
    /// <summary>Share of ad loads that are filled, 0 to 1.</summary>
    public double? AdFill { get; set; }
    /// <summary>Seconds an ad load takes, drawn from this range.</summary>
    public (double min, double max)? AdLatency { get; set; }
    /// <summary>The consent region: a form is asked for (true) or consent is not required (false).</summary>
    public bool? ConsentRequired { get; set; }
    /// <summary>Device memory reported to the game, in megabytes.</summary>
    public int? MemoryMb { get; set; }
    /// <summary>The system language reported to the game.</summary>
    public Quiver.Engine.SystemLanguage? Language { get; set; }
}
