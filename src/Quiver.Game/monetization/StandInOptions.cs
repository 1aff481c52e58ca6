using Quiver.Engine;
using Quiver.Data;
using Quiver.Platform;
using Quiver.Platform.Consent;
using Quiver.Platform.Threading;

namespace Quiver.Monetization;

/// <summary>Puts the start options that concern the platform stand-ins and the device into effect.</summary>
public static class StandInOptions
{
    public static void Apply(GameOptions o)
    {
        var s = StandIns.Current;
        if (o.AdFill is double fill) { s.Admob.Settings.FillRate = fill; s.Max.Settings.FillRate = fill; }
        if (o.AdLatency is var (min, max)) { s.Admob.Settings.LoadLatency = new Latency(min, max); s.Max.Settings.LoadLatency = new Latency(min, max); }
        // Three outcomes: true forces Required, false forces NotRequired, and null leaves the
        // region alone.
        if (o.ConsentRequired is bool required) s.Consent.Settings.Region = required ? ConsentRegion.Required : ConsentRegion.NotRequired;
        if (o.MemoryMb is int mb) SystemInfo.systemMemorySize = mb;
        if (o.Language is SystemLanguage language) Application.systemLanguage = language;
    }
}
