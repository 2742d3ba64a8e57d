using System.Collections;
using System.Globalization;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Analytics;

/// <summary>
/// The usage events: "Start Game" when the application starts, "Load Scene" for each screen with the tab
/// bar, "Quit Game" at the end, and once per device a report of the hardware. Every event is written to
/// the event file before it is posted and taken out only once the service has accepted it, so an event
/// that cannot go out now goes with a later batch. Nothing of this is shown to the player, and nothing
/// waits for it (the quit only briefly).
/// </summary>
public partial class Analytiks
{
    /// <summary>The product name sent with each event.</summary>
    public const string gameName = "Pelloran";

    /// <summary>The preference that records a delivered device report.</summary>
    public const string DeviceReportedKey = "AnalytiksDeviceReported";

    /// <summary>The local date and time of the latest event, "MM/dd/yyyy HH:mm:ss".</summary>
    public static string logDate = "";

    /// <summary>The time-zone text of the latest event.</summary>
    public static string timeZone = "";

    /// <summary>The event folder, the "Logs" folder of the data folder; found when first needed.</summary>
    public static string logspath = "";

    public static string separator = "/";

    /// <summary>The clock the events read: the local time with its offset from UTC (tests set their own).</summary>
    internal static Func<DateTimeOffset> clock = () => DateTimeOffset.Now;

    // The requests sent and not yet answered, whichever screen sent them. Their records stay in the event
    // file until the answer, but no later batch carries them meanwhile: a slow service would otherwise
    // get the same records again with every event.
    private static readonly List<PendingEvent> onTheirWay = new();

    private static readonly bool EventStateRegistered = RegisterEventState();

    private static bool RegisterEventState()
    {
        ClassWideState.Register(ResetEventState);
        ResetEventState();
        return true;
    }

    private static void ResetEventState()
    {
        onTheirWay.Clear();
        logDate = "";
        timeZone = "";
        logspath = "";
        separator = "/";
        clock = () => DateTimeOffset.Now;
    }

    protected override void OnStart()
    {
        _ = EventStateRegistered;
        logspath = DataFolder.Sub("Logs");
        separator = Path.DirectorySeparatorChar.ToString();
        // A run killed in the middle of writing the event file may have left its temporary file behind.
        AtomicFile.RemoveStaleTemporaryFiles(EventFile.Path, TimeSpan.FromHours(1));
        runs = Runtime.Preferences.GetInt("Runs", 0);
        StartTask(LogEvent("Start Game"));
        StartTask(reportDevice());
    }

    /// <summary>
    /// Sends the event <paramref name="ev"/>. The record is built, stored and posted within this call
    /// (with the counters as they are now); the returned frame task only waits for the answer, and when
    /// nobody runs it, or it is cut off, the record simply stays in the event file for a later batch.
    /// </summary>
    public static IEnumerator LogEvent(string ev)
    {
        var pending = StartEvent(ev);
        return pending == null ? Array.Empty<object>().GetEnumerator() : AwaitDelivery(pending);
    }

    /// <summary>
    /// For the quit: sends "Quit Game" and waits until it is answered or
    /// <see cref="AnalyticsSettings.QuitWaitSeconds"/> have passed, whichever comes first. Cut off, the
    /// event stays in the event file.
    /// </summary>
    public static IEnumerator LogQuitEvent()
    {
        var pending = StartEvent("Quit Game");
        if (pending == null) yield break;
        var clockNow = Runtime.Current.Clock;
        double until = clockNow.Time + AnalyticsSettings.QuitWaitSeconds;
        // An event that cannot go out (offline) has failed already: no reason to hold the quit a frame.
        if (!pending.Request.IsDone)
            yield return Wait.Until(() => pending.Request.IsDone || clockNow.Time >= until);
        SettleAnswered();
    }

    /// <summary>An event on its way: its request and the records it carries.</summary>
    private sealed record PendingEvent(WebRequest Request, IReadOnlyList<string> Carried);

    /// <summary>
    /// Books every answered request into the event file: delivered records leave it, the others stay for
    /// a later batch. Called each frame by the <see cref="DeliveryWatch"/>, and before a new event is built.
    /// </summary>
    internal static void SettleAnswered()
    {
        for (int i = 0; i < onTheirWay.Count; i++)
        {
            var pending = onTheirWay[i];
            if (!pending.Request.IsDone) continue;
            onTheirWay.RemoveAt(i--);
            Settle(pending);
        }
    }

    /// <summary>The stored records that no request on its way carries, oldest first.</summary>
    private static List<string> NotOnTheirWay(List<string> stored)
    {
        var left = new List<string>(stored);
        foreach (var pending in onTheirWay)
            foreach (var record in pending.Carried)
                left.Remove(record);
        return left;
    }

    private static void WatchDeliveries()
    {
        if (!Runtime.HasCurrent) return;
        var runtime = Runtime.Current;
        if (runtime.Find(DeliveryWatch.ObjectName) is { } existing && !existing.IsDestroyed) return;
        new GameObject(runtime, DeliveryWatch.ObjectName).AddComponent<DeliveryWatch>();
    }

    private static PendingEvent? StartEvent(string ev)
    {
        try
        {
            return SendEvent(ev);
        }
        catch (Exception e)
        {
            // Counting players must never cost one a frame.
            Log.Warning($"The usage event \"{ev}\" could not be sent: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    private static PendingEvent SendEvent(string ev)
    {
        var now = clock();
        logDate = DateTimeText(now);
        timeZone = ZoneText(now.Offset);
        string id = DeviceInfo.UniqueIdentifier;
        string hash = RequestHash(id);

        var fields = new (string Key, string Value)[]
        {
            ("game", gameName),
            ("platform", PlatformText(DeviceInfo.Platform)),
            ("version", PlayIntroSound.gameversion),
            ("date", logDate[..10]),
            ("time", logDate.Substring(11, 8)),
            ("tinmezone", timeZone),
            ("scene", Runtime.HasCurrent ? Runtime.Current.ActiveSceneName : ""),
            ("event", ev),
            ("run", runs.ToString(CultureInfo.InvariantCulture)),
            ("session", session.ToString(CultureInfo.InvariantCulture)),
            ("totalsessions", totalsessions.ToString(CultureInfo.InvariantCulture)),
            ("osversion", DeviceInfo.OperatingSystem),
            ("language", LanguageName(UISettings.defaultLanguage)),
            ("devicetype", DeviceTypeText(DeviceInfo.Platform)),
            ("uniqueid", id),
            ("store", UIAbout.appStore.ToString()),
        };
        for (int i = 0; i < fields.Length; i++) fields[i].Value = Clean(fields[i].Value);
        string record = string.Concat(fields.Select(f => f.Value + "|"));

        SettleAnswered();
        var stored = EventFile.Append(record, AnalyticsSettings.MaxStoredEvents);
        // Records that an earlier request is still carrying wait for its answer instead of going twice.
        var sendable = NotOnTheirWay(stored);
        string site = AnalyticsSettings.ServiceSiteUrl;
        WebRequest request;
        IReadOnlyList<string> carried;
        if (sendable.Count > 1)
        {
            carried = sendable;
            request = WebRequest.PostForm(site + "analytics/addbatch.php", new KeyValuePair<string, string>[]
            {
                new("id", Clean(id)),
                new("eventstext", string.Join("\n", sendable)),
                new("hash", hash),
            });
        }
        else
        {
            carried = new[] { record };
            var form = fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)).Append(new("hash", hash));
            request = WebRequest.PostForm(site + "analytics/addevent.php", form);
        }
        var pending = new PendingEvent(request, carried);
        onTheirWay.Add(pending);
        WatchDeliveries();
        return pending;
    }

    // The answer is booked by whoever sees it first: this task, or the watch once this screen is gone.
    private static IEnumerator AwaitDelivery(PendingEvent pending)
    {
        yield return pending.Request;
        SettleAnswered();
    }

    private static void Settle(PendingEvent pending)
    {
        // Only an answer in the 2xx range is a delivery; a 500, a refusal or a timeout keeps the records.
        if (pending.Request.Result == WebResult.Success) EventFile.Remove(pending.Carried);
        pending.Request.Dispose();
    }

    /// <summary>Sends the device report unless this device has delivered it before.</summary>
    public static IEnumerator reportDevice()
    {
        var prefs = Runtime.Current.Preferences;
        if (prefs.GetInt(DeviceReportedKey, 0) != 0) yield break;

        string id = DeviceInfo.UniqueIdentifier;
        string Flag(bool value) => value ? "TRUE" : "FALSE";
        var fields = new KeyValuePair<string, string>[]
        {
            new("uniqueid", id),
            new("devicemodel", DeviceInfo.Model),
            new("systemmemorysize", DeviceInfo.SystemMemoryMB.ToString(CultureInfo.InvariantCulture)),
            new("graphicsdevicename", DeviceInfo.GraphicsDeviceName),
            // As the graphics context told the window back-end; 0 where it could not be known.
            new("graphicsmemorysize", DeviceInfo.GraphicsMemoryMB.ToString(CultureInfo.InvariantCulture)),
            new("graphicsshaderlevel", DeviceInfo.GraphicsShaderLevel.ToString(CultureInfo.InvariantCulture)),
            new("maxtexturesize", DeviceInfo.MaxTextureSize.ToString(CultureInfo.InvariantCulture)),
            new("processorcount", DeviceInfo.ProcessorCount.ToString(CultureInfo.InvariantCulture)),
            new("processortype", DeviceInfo.ProcessorType),
            // The engine reads no motion or location sensors.
            new("accelerometer", Flag(false)),
            new("gyroscope", Flag(false)),
            new("locationservice", Flag(false)),
            // Our renderer draws render-texture effects and shadow maps everywhere.
            new("imageeffects", Flag(true)),
            new("shadows", Flag(true)),
            new("timezone", ZoneText(clock().Offset)),
            new("hash", RequestHash(id)),
        };
        var request = WebRequest.PostForm(AnalyticsSettings.ServiceSiteUrl + "analytics/adddevice.php",
            fields.Select(f => new KeyValuePair<string, string>(f.Key, Clean(f.Value))));
        yield return request;
        if (request.Result == WebResult.Success)
        {
            prefs.SetInt(DeviceReportedKey, 1);
            // Stored at once: a run that is killed later must not send the report a second time.
            prefs.Save();
        }
        request.Dispose();
    }

    /// <summary>The signature the service checks: the MD5 of the device id followed by our hash word.</summary>
    internal static string RequestHash(string id) => Md5.Md5Sum(id + AnalyticsSettings.HashWord);

    /// <summary>"|" separates the fields of a record and a line feed the records: neither may be in a value.</summary>
    internal static string Clean(string? value) =>
        value == null ? "" : value.Replace("|", "").Replace("\r", "").Replace("\n", "");

    /// <summary>The platform as the service names it.</summary>
    internal static string PlatformText(string platform) => platform switch
    {
        "OSXEditor" => "Mac OSX Editor",
        "OSXPlayer" => "Mac OSX",
        "WindowsPlayer" => "Windows",
        "LinuxPlayer" => "Linux",
        "IPhonePlayer" => "iOS",
        "Android" => "Android",
        _ => "Unknown",
    };

    internal static string DeviceTypeText(string platform) => platform switch
    {
        "OSXEditor" or "OSXPlayer" or "WindowsPlayer" or "WindowsEditor" or "LinuxPlayer" or "LinuxEditor" => "Desktop",
        "IPhonePlayer" or "Android" => "Handheld",
        _ => "Unknown",
    };

    /// <summary>The local date and time as "MM/dd/yyyy HH:mm:ss", whatever the player's region.</summary>
    internal static string DateTimeText(DateTimeOffset local) =>
        local.ToString("MM'/'dd'/'yyyy HH':'mm':'ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// The offset from UTC as a signed span, "-05:00:00" or "01:00:00", cut to at most nine characters
    /// (eight when the ninth would start the fraction of a second).
    /// </summary>
    internal static string ZoneText(TimeSpan offset)
    {
        string span = offset.ToString("c", CultureInfo.InvariantCulture);
        if (span.Length < 9) return span;
        return span[8] == '.' ? span[..8] : span[..9];
    }

    private static string LanguageName(int index) =>
        index >= 0 && index < LanguageManager.langNames.Count ? LanguageManager.langNames[index] : "English";
}
