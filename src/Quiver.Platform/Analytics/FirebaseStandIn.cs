using System.Text.Json;
using Quiver.Platform.Threading;

namespace Quiver.Platform.Analytics;

/// <summary>One named parameter of an analytics event: a text, a floating-point number or an integer.</summary>
public readonly record struct AnalyticsParameter(string Name, string? Text, double Number, bool IsDouble, bool IsLong)
{
    public static AnalyticsParameter Of(string name, string value) => new(name, value ?? "", 0, false, false);
    public static AnalyticsParameter Of(string name, double value) => new(name, null, value, true, false);
    public static AnalyticsParameter Of(string name, long value) => new(name, null, value, false, true);
}

/// <summary>The answer of the dependency check.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdaterequired, UnavailableUpdating, UnavailableOther }

public sealed class FirebaseSettings
{
    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;
    public Latency CheckLatency { get; set; } = new(0.1, 0.5);
    public int Seed { get; set; } = 13;
}

/// <summary>
/// Desktop stand-in for the event analytics service: events with their parameters, in order, go to the
/// analytics log; the dependency check answers from the worker thread.
/// </summary>
public sealed class FirebaseStandIn : IDisposable
{
    public const string Service = "firebase";
    private readonly AnalyticsLog log;
    private readonly Random random;
    private volatile bool collection;

    internal FirebaseStandIn(AnalyticsLog log, StandInClock clock, FirebaseSettings settings)
    {
        this.log = log;
        Settings = settings;
        Worker = new SdkWorker("Firebase stand-in", clock);
        random = new Random(settings.Seed);
    }

    public FirebaseSettings Settings { get; }
    internal SdkWorker Worker { get; }
    public bool CollectionEnabled => collection;

    /// <summary>The default application object, once the dependencies were found available.</summary>
    public object DefaultApp { get; } = new();

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        bool on = collection;
        log.Write(Service, j =>
        {
            j.WriteString("event", name);
            j.WriteStartArray("params");
            foreach (var p in parameters)
            {
                j.WriteStartObject();
                j.WriteString("name", p.Name);
                if (p.IsDouble) { j.WriteString("type", "double"); j.WriteNumber("value", p.Number); }
                else if (p.IsLong) { j.WriteString("type", "long"); j.WriteNumber("value", (long)p.Number); }
                else { j.WriteString("type", "string"); j.WriteString("value", p.Text); }
                j.WriteEndObject();
            }
            j.WriteEndArray();
            j.WriteBoolean("collection", on);
        });
    }

    /// <summary>Checks the dependencies; the answer comes from the worker.</summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> continuation) =>
        Worker.Post(Settings.CheckLatency.Draw(random), () => continuation(Settings.Dependencies));

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        collection = enabled;
        log.Write(Service, j => { j.WriteString("call", "collection"); j.WriteBoolean("enabled", enabled); });
    }

    public void Dispose() => Worker.Dispose();
}
