using System.Text.Json;
using Quiver.Engine;
using Quiver.Platform.Ads;
using Quiver.Platform.Threading;

namespace Quiver.Platform.Consent;

/// <summary>
/// Desktop stand-in for the consent platform. The status is answered on the caller's thread from locked
/// state and kept across runs in the stand-in's own file (consent.json in the data folder, not a game
/// key). Update, form load and the form's dismissal answer from the worker thread. The form itself is
/// plain state on <see cref="AdScreen"/> that the window draws; the player answers with <see cref="Answer"/>.
/// </summary>
public sealed class ConsentStandIn : IDisposable
{
    public const string FileName = "consent.json";

    private readonly object gate = new();
    private readonly Random random;
    private readonly List<Action> held = new();
    private ConsentStatus status;
    private bool? personalisedChoice;
    private bool loaded;
    private Action<ConsentError?>? dismissed;
    private ConsentRequest? lastRequest;
    private int updates;

    internal ConsentStandIn(AdScreen screen, StandInClock clock, ConsentSettings settings)
    {
        Screen = screen;
        Settings = settings;
        Worker = new SdkWorker("Consent stand-in", clock);
        random = new Random(settings.Seed);
    }

    public ConsentSettings Settings { get; }
    public AdScreen Screen { get; }
    internal SdkWorker Worker { get; }

    public ConsentStatus Status { get { lock (gate) { EnsureLoaded(); return status; } } }

    /// <summary>What the player chose on the form (true: consent), or null when never asked.</summary>
    public bool? PersonalisedChoice { get { lock (gate) { EnsureLoaded(); return personalisedChoice; } } }

    /// <summary>The form is up and waiting for the player.</summary>
    public bool FormShowing => Screen.ConsentFormUp;

    /// <summary>The label of the form: which test region asked for it.</summary>
    public string FormTitle => "Consent (test region: " + (Settings.Region == ConsentRegion.Required ? "required" : "not required") + ")";

    /// <summary>Update requests made so far.</summary>
    public int UpdateRequests { get { lock (gate) return updates; } }

    /// <summary>The last update request (test devices are kept here, never written out).</summary>
    public ConsentRequest? LastRequest { get { lock (gate) return lastRequest; } }

    public void RequestUpdate(ConsentRequest request, Action<ConsentError?> done)
    {
        lock (gate) { updates++; lastRequest = request; }
        if (Settings.NeverAnswers) return;
        Action answer = () =>
        {
            ConsentError? error = null;
            if (!Reachability.IsReachable) error = ConsentError.Network;
            else if (Settings.UpdateFails) error = ConsentError.UpdateFailed;
            else
            {
                lock (gate)
                {
                    EnsureLoaded();
                    var region = Settings.Region;
                    if (request.Debug?.Geography == DebugGeography.Eea) region = ConsentRegion.Required;
                    else if (request.Debug?.Geography == DebugGeography.NotEea) region = ConsentRegion.NotRequired;
                    status = region == ConsentRegion.NotRequired ? ConsentStatus.NotRequired
                           : status == ConsentStatus.Obtained ? ConsentStatus.Obtained : ConsentStatus.Required;
                    Store();
                }
            }
            done(error);
        };
        double delay = Settings.UpdateLatency.Draw(random);
        lock (gate)
            if (Settings.HoldAnswers) { held.Add(() => Worker.Post(delay, answer)); return; }
        Worker.Post(delay, answer);
    }

    /// <summary>Lets held update answers go (they still arrive on the worker).</summary>
    public void ReleaseHeld()
    {
        Action[] go;
        lock (gate) { go = held.ToArray(); held.Clear(); }
        foreach (var a in go) a();
    }

    public void LoadForm(Action<ConsentForm?, ConsentError?> done)
    {
        Worker.Post(Settings.FormLoadLatency.Draw(random), () =>
        {
            if (Settings.FormLoadFails || !Reachability.IsReachable) done(null, ConsentError.FormLoad);
            else done(new ConsentForm(this), null);
        });
    }

    internal void ShowForm(Action<ConsentError?> onDismissed)
    {
        if (Settings.FormShowFails || !Screen.TryBeginConsentForm())
        {
            Worker.Post(0, () => onDismissed(ConsentError.FormShow));
            return;
        }
        lock (gate) dismissed = onDismissed;
    }

    /// <summary>The player's click on the form: both answers end in Obtained; the choice labels later ads.</summary>
    public bool Answer(bool consent)
    {
        Action<ConsentError?>? d;
        lock (gate)
        {
            if (!Screen.ConsentFormUp || dismissed == null) return false;
            d = dismissed;
            dismissed = null;
            EnsureLoaded();
            status = ConsentStatus.Obtained;
            personalisedChoice = consent;
            Store();
        }
        Screen.EndConsentForm();
        Worker.Post(Settings.DismissLatency.Draw(random), () => d(null));
        return true;
    }

    /// <summary>Clears the stored consent: status Unknown.</summary>
    public void Reset()
    {
        lock (gate)
        {
            EnsureLoaded();
            status = ConsentStatus.Unknown;
            personalisedChoice = null;
            Store();
        }
    }

    private string? FilePath => string.IsNullOrEmpty(Application.persistentDataPath) ? null : Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>Largest consent file read: the stand-in writes a few dozen bytes.</summary>
    private const long MaxFileBytes = 64 * 1024;

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        var path = FilePath;
        if (path == null) return;
        var result = SafeFile.ReadText(path, MaxFileBytes, out var text, out var why);
        if (result == SafeFile.ReadResult.Missing) return;
        try
        {
            if (result != SafeFile.ReadResult.Read) throw new IOException(why);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.TryGetProperty("status", out var s) && Enum.TryParse<ConsentStatus>(s.GetString(), out var st)) status = st;
            if (doc.RootElement.TryGetProperty("personalised", out var p) && p.ValueKind is JsonValueKind.True or JsonValueKind.False) personalisedChoice = p.GetBoolean();
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException)
        {
            Debug.LogWarning("Consent stand-in: '" + FileName + "' could not be read; starting as unknown.");
        }
    }

    private void Store()
    {
        var path = FilePath;
        // a second copy of the game on the same folder leaves the first one's files alone
        if (path == null || PlayerPrefs.SharedWithAnotherCopy) return;
        try
        {
            string text = "{\"status\":\"" + status + "\",\"personalised\":" + (personalisedChoice is bool b ? (b ? "true" : "false") : "null") + "}";
            SafeFile.WriteAtomically(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Consent stand-in: '" + FileName + "' could not be written.");
        }
    }

    public void Dispose() => Worker.Dispose();
}

/// <summary>A loaded consent form; showing it puts it on screen until the player answers.</summary>
public sealed class ConsentForm
{
    private readonly ConsentStandIn owner;
    internal ConsentForm(ConsentStandIn owner) => this.owner = owner;

    /// <summary>Shows the form; <paramref name="onDismissed"/> comes from the worker after the player's answer (null: no error).</summary>
    public void Show(Action<ConsentError?> onDismissed) => owner.ShowForm(onDismissed);
}
