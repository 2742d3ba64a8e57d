/*
 * Checks how Analytiks posts game events and a device report to a web service, and how events that
 * were not delivered wait in a file. A ShellWorld plays the running game, with its preferences and
 * event file, while a StandInServer gives prepared answers and keeps the requests for inspection.
 * A record is written to the file before it is posted and leaves it only after a 2xx answer;
 * records left over go out with the next event as one batch. The clock, the counters and the
 * device facts are static, so the tests set them after building the world and before starting the
 * event that reads them.
 */
using System.Globalization;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Analytics;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Shell;

namespace Pelloran.Game.Tests.Web;

public class AnalyticsTests
{
    /// <summary>
    /// The path tells how a record travelled: a lone event goes to AddEvent, and one that finds
    /// stored records waiting goes with them to AddBatch.
    /// </summary>
    private const string AddEvent = "analytics/addevent.php";
    private const string AddBatch = "analytics/addbatch.php";
    private const string AddDevice = "analytics/adddevice.php";

    /// <summary>
    /// A fixed time with its own offset makes three fields predictable on any machine: 03/05/2024,
    /// 14:07:09 and a zone of 01:00:00.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2024, 3, 5, 14, 7, 9, TimeSpan.FromHours(1));

    /// <summary>
    /// MD5 of the device id followed by the hash word. Nothing about the event goes into it, so
    /// single events, batches and device reports carry the same value.
    /// </summary>
    private static readonly string Hash = Md5.Md5Sum(ShellWorld.DeviceId + ShellWorld.HashWord);

    /// <summary>
    /// The keys in the order they are posted, spelled as they are sent. A stored record has its
    /// fields in the same order, so index 4 is the time, 7 the event, 8 the run and 11 the system
    /// version.
    /// </summary>
    private static readonly string[] EventKeys =
    {
        "game", "platform", "version", "date", "time", "tinmezone", "scene", "event", "run", "session",
        "totalsessions", "osversion", "language", "devicetype", "uniqueid", "store", "hash",
    };

    /// <summary>
    /// With a null server nothing can be delivered, so events stay in the file. Extra settings are
    /// given as lines of text, each closed by a line break.
    /// </summary>
    private static ShellWorld World(StandInServer? server, string extraSettings = "")
    {
        var world = new ShellWorld(server, extraSettings);
        Analytiks.clock = () => Moment;
        return world;
    }

    /// <summary>A screen of the game that sends its own events, as the tab bar does.</summary>
    private static TaskHost Screen(ShellWorld world, string scene = "Settings")
    {
        // The frame comes before the object is made, so that the Tab Bar belongs to the new scene;
        // tasks started on a screen end when that screen goes.
        world.Runtime.LoadScene(scene);
        world.Host.Frame();
        return new GameObject(world.Runtime, "Tab Bar").AddComponent<TaskHost>();
    }

    /// <summary>
    /// Records are parted by line breaks with none after the last, so one record gives one element.
    /// A missing file counts as no records, which is the state after everything has been delivered.
    /// </summary>
    private static string[] StoredRecords(ShellWorld world) =>
        File.Exists(world.EventFilePath) ? File.ReadAllText(world.EventFilePath).Split('\n') : Array.Empty<string>();

    private static string[] Fields(string record) => record.Split('|');

    [Fact]
    public void StartGameSendsItsSeventeenFieldsInOrderAndLeavesNothingStored()
    {
        using var server = StandInServer.Start();
        server.Serve(AddEvent, Answer.Text("ok")).Serve(AddDevice, Answer.Text("ok"));
        using var world = World(server);
        // The start-up counts the new run before it reports, so a stored 2 is sent as 3, while the
        // stored 7 total sessions go out unchanged.
        world.Preferences.SetInt("Runs", 2);
        world.Preferences.SetInt("TotalSessions", 7);
        DeviceInfo.SystemLanguage = "Spanish";

        world.StartSplash();
        // The server sees the request before the game has handled the answer, so the wait also
        // asks for the file to be gone.
        Assert.True(world.RunUntil(() => server.RequestsTo(AddEvent).Count == 1 && !File.Exists(world.EventFilePath)));

        var sent = server.RequestsTo(AddEvent).Single();
        Assert.Equal("POST", sent.Method);
        Assert.Equal(
            new[]
            {
                "Pelloran", "Linux", "5.0.0.0", "03/05/2024", "14:07:09", "01:00:00", "Splash", "Start Game", "3", "1",
                "7", "Linux 6.1 Debian 12", "Spanish", "Desktop", ShellWorld.DeviceId, "tamblor", Hash,
            },
            sent.Form.Select(f => f.Value));
        Assert.Equal(EventKeys, sent.Keys);
        Assert.Empty(server.RequestsTo(AddBatch));
    }

    [Theory]
    [InlineData("Load Scene")]
    [InlineData("Quit Game")]
    public void TheTabBarsEventsCarryTheCountersAsTheyWereWhenStarted(string ev)
    {
        using var server = StandInServer.Start();
        server.Serve(AddEvent, Answer.Text("ok"));
        using var world = World(server);
        Analytiks.runs = 4;
        Analytiks.session = 2;
        Analytiks.totalsessions = 9;
        var bar = Screen(world, "Game");

        // StartTask runs the event up to its first wait, by which time the record is made. The
        // counters raised below therefore come too late for it: 2 and 9 are sent, not 3 and 10.
        bar.StartTask(ev == "Quit Game" ? Analytiks.LogQuitEvent() : Analytiks.LogEvent(ev));
        // The tab bar counts the entry into "Game" right after starting the event.
        Analytiks.session++;
        Analytiks.totalsessions++;
        Assert.True(world.RunUntil(() => server.RequestsTo(AddEvent).Count == 1 && !File.Exists(world.EventFilePath)));

        var sent = server.RequestsTo(AddEvent).Single();
        Assert.Equal(EventKeys, sent.Keys);
        Assert.Equal(("Game", ev, "4", "2", "9"),
            (sent.Field("scene"), sent.Field("event"), sent.Field("run"), sent.Field("session"), sent.Field("totalsessions")));
    }

    [Fact]
    public void TheDeviceReportIsSentOncePerDevice()
    {
        using var server = StandInServer.Start();
        server.Serve(AddEvent, Answer.Text("ok")).Serve(AddDevice, Answer.Text("ok"));
        // One store shared by both worlds stands for the same device started twice; the reported
        // flag in it is what the second start finds.
        var prefs = new PreferenceStore(null);
        using (var first = new ShellWorld(server, preferences: prefs))
        {
            Analytiks.clock = () => Moment;
            DeviceInfo.GraphicsDeviceName = "Test GPU (Test Vendor)";
            DeviceInfo.GraphicsMemoryMB = 2048;
            DeviceInfo.GraphicsShaderLevel = 45;
            DeviceInfo.MaxTextureSize = 16384;
            first.StartSplash();
            // Waits for the flag and not just for the request, because the second start relies on
            // the answer having been noted.
            Assert.True(first.RunUntil(() => prefs.GetInt(Analytiks.DeviceReportedKey) == 1));
        }
        // Every field, in order: the graphics facts as the context reported them, no motion or location
        // sensors on a desktop, and the effects and shadows our renderer always draws.
        var report = server.RequestsTo(AddDevice).Single();
        Assert.Equal(
            new[]
            {
                ("uniqueid", ShellWorld.DeviceId), ("devicemodel", "Test Machine"), ("systemmemorysize", "8192"),
                ("graphicsdevicename", "Test GPU (Test Vendor)"), ("graphicsmemorysize", "2048"), ("graphicsshaderlevel", "45"),
                ("maxtexturesize", "16384"), ("processorcount", "4"), ("processortype", "Test CPU"), ("accelerometer", "FALSE"),
                ("gyroscope", "FALSE"), ("locationservice", "FALSE"), ("imageeffects", "TRUE"), ("shadows", "TRUE"),
                ("timezone", "01:00:00"), ("hash", Hash),
            },
            report.Keys.Select(k => (k, report.Field(k))).ToArray());

        using (var second = new ShellWorld(server, preferences: prefs))
        {
            second.StartSplash();
            // The server still holds the first run's event, so two requests mean that the second
            // start has sent its own. The extra second gives an unwanted device report time to
            // show up.
            Assert.True(second.RunUntil(() => server.RequestsTo(AddEvent).Count == 2));
            second.RunTo(second.Time + 1);
        }
        Assert.Single(server.RequestsTo(AddDevice));
    }

    [Fact]
    public void AFailedDeviceReportIsRepeatedAtTheNextStart()
    {
        using var server = StandInServer.Start();
        server.Serve(AddDevice, Answer.Status(500));
        using var world = World(server);

        world.StartSplash();
        Assert.True(world.RunUntil(() => server.RequestsTo(AddDevice).Count == 1));
        // Half a second lets the failed answer be handled before the flag is read. A flag still at
        // 0 leaves the report due at the next start.
        world.RunTo(world.Time + 0.5);

        Assert.Equal(0, world.Preferences.GetInt(Analytiks.DeviceReportedKey));
    }

    [Fact]
    public void AnEventThatFailsIsStoredAndGoesOutWithTheNextAsOneBatch()
    {
        using var world = World(null);
        world.StartSplash();

        var stored = StoredRecords(world);
        Assert.Single(stored);
        Assert.Equal(16, stored[0].Count(c => c == '|'));
        // Sixteen bars part seventeen fields, and the last one, the hash, is left empty: it is
        // added when the record is posted and not kept in the file.
        Assert.EndsWith("|", stored[0]);
        Assert.Equal("Start Game", Fields(stored[0])[7]);
        Assert.Equal(0, world.Preferences.GetInt(Analytiks.DeviceReportedKey));

        using var server = StandInServer.Start();
        server.Serve(AddBatch, Answer.Text("ok"));
        // The same world now reaches a live server, with the undelivered record still in its file.
        world.PointAt(server);
        var bar = Screen(world);
        bar.StartTask(Analytiks.LogEvent("Load Scene"));
        Assert.True(world.RunUntil(() => server.RequestsTo(AddBatch).Count == 1 && !File.Exists(world.EventFilePath)));

        var batch = server.RequestsTo(AddBatch).Single();
        Assert.Equal(new[] { "id", "eventstext", "hash" }, batch.Keys);
        Assert.Equal(ShellWorld.DeviceId, batch.Field("id"));
        Assert.Equal(Hash, batch.Field("hash"));
        var records = batch.Field("eventstext").Split('\n');
        Assert.Equal(2, records.Length);
        // The stored record goes out unchanged and ahead of the new one, so the batch keeps the
        // order in which the events happened.
        Assert.Equal(stored[0], records[0]);
        Assert.Equal("Load Scene", Fields(records[1])[7]);
        Assert.Empty(server.RequestsTo(AddEvent));
    }

    [Fact]
    public void RecordsOnTheirWayAreNotSentAgainAndADeliveryRemovesOnlyThem()
    {
        using var world = World(null);
        world.StartSplash();
        string startGame = StoredRecords(world).Single();

        using var server = StandInServer.Start();
        // The batch is answered late and well; the event started while it is on its way, at once and badly.
        server.Serve(AddBatch, Answer.Slowly(TimeSpan.FromMilliseconds(300), Answer.Text("ok")))
            .Serve(AddEvent, Answer.Status(500));
        world.PointAt(server);
        var bar = Screen(world);
        bar.StartTask(Analytiks.LogEvent("Load Scene"));
        // The first event has taken the stored record along in its batch. This one finds both of
        // those already on their way, so it goes out alone to AddEvent.
        bar.StartTask(Analytiks.LogEvent("Quit Game"));
        Assert.True(world.RunUntil(() => WebRequest.Pending == 0 && bar.Runtime.PendingTaskCount == 0));

        var batch = server.RequestsTo(AddBatch).Single().Field("eventstext").Split('\n');
        Assert.Equal(new[] { "Start Game", "Load Scene" }, batch.Select(r => Fields(r)[7]));
        Assert.Equal("Quit Game", server.RequestsTo(AddEvent).Single().Field("event"));
        // The batch is answered 300 milliseconds later than the failed single post, yet its
        // delivery must take out only its own two records and leave the newer one in the file.
        var left = StoredRecords(world);
        Assert.Equal("Quit Game", Fields(Assert.Single(left))[7]);
        Assert.DoesNotContain(startGame, left);
    }

    /// <summary>Every record the service was sent, by single post or in a batch, as "event of run n".</summary>
    private static List<string> Received(StandInServer server) =>
        server.RequestsTo(AddEvent).Select(r => $"{r.Field("event")} of run {r.Field("run")}")
            .Concat(server.RequestsTo(AddBatch).SelectMany(r => r.Field("eventstext").Split('\n'))
                .Select(record => $"{Fields(record)[7]} of run {Fields(record)[8]}"))
            .ToList();

    /// <summary>Frames at a real pace, so that a slow answer arrives while the game goes on.</summary>
    private static bool PlayUntil(ShellWorld world, Func<bool> condition, double realSeconds = 15)
    {
        // The limit counts real seconds because the server delays its answers in real time. If the
        // condition is never met this returns false, so the caller's assertion fails and the test
        // does not hang.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) return false;
            Thread.Sleep(2);
            world.Host.Frame();
        }
        return true;
    }

    /// <summary>
    /// Only the two event paths are slow; the device report is answered at once, so it does not
    /// lengthen the waits for events.
    /// </summary>
    private static StandInServer SlowService(TimeSpan delay)
    {
        var server = StandInServer.Start();
        server.Serve(AddEvent, Answer.Slowly(delay, Answer.Text("ok")))
            .Serve(AddBatch, Answer.Slowly(delay, Answer.Text("ok")))
            .Serve(AddDevice, Answer.Text("ok"));
        return server;
    }

    [Fact]
    public void AnAnswerThatComesAfterItsScreenHasGoneIsStillBookedAndNothingGoesTwice()
    {
        using var server = SlowService(TimeSpan.FromSeconds(2.5));
        using var world = World(server);
        world.Preferences.SetInt("Runs", 4);

        world.StartSplash();
        // The start-up moves on to "Game" before "Start Game" is answered, taking its own screen along.
        Assert.True(PlayUntil(world, () => world.Scene == "Game"));
        // The record is still in the file, which shows that the answer had not come when the
        // screen went away.
        Assert.Equal("Start Game", Fields(StoredRecords(world).Single())[7]);
        var bar = new GameObject(world.Runtime, "Tab Bar").AddComponent<TaskHost>();
        bar.StartTask(Analytiks.LogEvent("Load Scene"));
        // The task that posted "Start Game" ended with its screen, so the file can only empty if
        // the answer is booked without it. A record sent twice would show as a third entry in
        // Received.
        Assert.True(PlayUntil(world, () => WebRequest.Pending == 0 && !File.Exists(world.EventFilePath)));

        Assert.Equal(new[] { "Start Game of run 5", "Load Scene of run 5" }, Received(server));
    }

    [Fact]
    public void OverSeveralRunsWithASlowServiceEachRecordArrivesOnceSaveOneCutOffByTheQuit()
    {
        using var server = SlowService(TimeSpan.FromSeconds(0.5));
        var prefs = new PreferenceStore(null);
        // The random name keeps this folder apart from those of other test runs.
        string data = Path.Combine(Path.GetTempPath(), "pelloran-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int run = 1; run <= 4; run++)
            {
                using var world = new ShellWorld(server, preferences: prefs);
                Analytiks.clock = () => Moment;
                // Every run in the same data folder, as on the player's machine.
                DataFolder.Override = data;
                world.StartSplash();
                // On to the table before anything is answered: the start-up screen's tasks end with it.
                world.Runtime.LoadScene("Game");
                world.Host.Frame();
                var bar = new GameObject(world.Runtime, "Tab Bar").AddComponent<TaskHost>();
                bar.StartTask(Analytiks.LogEvent("Load Scene"));
                // The third run is quit with both its events still on their way.
                if (run != 3) Assert.True(PlayUntil(world, () => WebRequest.Pending == 0));
                // Quitting and then disposing the world at the end of each pass means the next run
                // starts from the shared preferences and event file alone.
                world.Runtime.Quit();
            }
        }
        finally
        {
            // The override is static, so it is cleared even when an assertion fails; later tests
            // would otherwise use a deleted folder.
            DataFolder.Override = null;
            Directory.Delete(data, recursive: true);
        }

        var received = Received(server);
        // The clock stands still through all four runs, so event name and run number are what tell
        // the records apart.
        var counts = received.GroupBy(r => r).ToDictionary(g => g.Key, g => g.Count());
        foreach (var run in Enumerable.Range(1, 4))
            foreach (var ev in new[] { "Start Game", "Load Scene" })
            {
                // Cut off by the quit, a record may or may not have reached the service: it goes once more.
                int count = counts.GetValueOrDefault($"{ev} of run {run}");
                // In run 3 the post may have arrived before the quit, but its answer was never
                // booked. Run 4 sends the record again from the file, which makes one or two
                // arrivals.
                if (run == 3) Assert.InRange(count, 1, 2);
                else Assert.Equal(1, count);
            }
        // Four runs with two events each give eight different records; a ninth would mean that a
        // run was counted wrongly.
        Assert.Equal(8, counts.Count);
        Assert.False(File.Exists(Path.Combine(data, "Logs", EventFile.FileName)));
    }

    [Fact]
    public void TheEventFileKeepsOnlyTheNewestRecordsUpToItsCap()
    {
        using var world = World(null, "analyticsMaxStoredEvents = 3\n");
        var bar = Screen(world);
        for (int i = 1; i <= 5; i++)
        {
            // Each pass has its own variable for the clock to capture, so the five events are
            // stamped 14:07:10 to 14:07:14. With a cap of three the two oldest are dropped,
            // leaving 12, 13 and 14.
            var at = Moment.AddSeconds(i);
            Analytiks.clock = () => at;
            bar.StartTask(Analytiks.LogEvent("Load Scene"));
        }

        var times = StoredRecords(world).Select(r => Fields(r)[4]);
        Assert.Equal(new[] { "14:07:12", "14:07:13", "14:07:14" }, times);
    }

    [Fact]
    public void FieldsLoseSeparatorsAndLineBreaksAndTheHashWordIsNeverLogged()
    {
        using var server = StandInServer.Start();
        // Both posts fail, so the event's record stays in the file where its fields can be
        // examined.
        server.Serve(AddEvent, Answer.Status(500)).Serve(AddDevice, Answer.Status(500));
        using var world = World(server);
        // A bar or line break left in a value would split the record in the wrong place. They are
        // removed and not replaced, so the parts close up to "Linux6.1Debian".
        DeviceInfo.OperatingSystem = "Linux|6.1\r\nDebian";
        DeviceInfo.Model = "Odd|Box\n";
        using var log = Log.Capture();

        world.StartSplash();
        Assert.True(world.RunUntil(() => server.RequestsTo(AddEvent).Count == 1 && server.RequestsTo(AddDevice).Count == 1 && WebRequest.Pending == 0));

        var record = StoredRecords(world).Single();
        Assert.Equal(16, record.Count(c => c == '|'));
        Assert.Equal("Linux6.1Debian", Fields(record)[11]);
        Assert.Equal("Linux6.1Debian", server.RequestsTo(AddEvent).Single().Field("osversion"));
        Assert.Equal("OddBox", server.RequestsTo(AddDevice).Single().Field("devicemodel"));
        Assert.DoesNotContain(log.Lines, l => l.Contains(ShellWorld.HashWord, StringComparison.Ordinal));
    }

    public static TheoryData<string, bool> Outcomes => new()
    {
        { "200", true },
        // The body is not read: any 2xx is a delivery.
        { "200 garbage", true },
        { "404", false },
        { "500", false },
        { "broken", false },
        { "down", false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void ARecordLeavesTheFileOnlyWhenTheServiceAnswered2xx(string outcome, bool delivered)
    {
        using var server = StandInServer.Start();
        server.Serve(AddEvent, outcome switch
        {
            "200" => Answer.Text("ok"),
            "200 garbage" => Answer.Garbage(),
            "404" => Answer.Status(404),
            "500" => Answer.Status(500),
            "broken" => Answer.Broken(),
            _ => Answer.Status(200),
        });
        // The switch has given "down" an ordinary 200 through its last arm, but a server that is
        // down does not get to send it.
        if (outcome == "down") server.GoDown();
        using var world = World(server);
        var bar = Screen(world);

        bar.StartTask(Analytiks.LogEvent("Load Scene"));
        // Written before it is posted.
        Assert.Single(StoredRecords(world));
        // Waits for the task to end and not for the file to go, because the failing outcomes leave
        // the file in place.
        Assert.True(world.RunUntil(() => bar.Runtime.PendingTaskCount == 0));

        Assert.Equal(delivered, !File.Exists(world.EventFilePath));
    }

    [Fact]
    public void AtQuitAnEventThatIsNotAnsweredInTimeStaysInTheFile()
    {
        using var server = StandInServer.Start();
        server.Serve(AddEvent, Answer.Never());
        using var world = World(server);
        var bar = Screen(world);
        double started = world.Time;

        var quit = bar.StartTask(Analytiks.LogQuitEvent());
        // The server never answers, so the task has to end by itself. The range below allows a
        // little on both sides of QuitWaitSeconds, as time moves on in whole frames.
        Assert.True(world.RunUntil(() => quit.IsDone, settleMs: 0, maxGameSeconds: 5));

        Assert.InRange(world.Time - started, AnalyticsSettings.QuitWaitSeconds - 0.05, AnalyticsSettings.QuitWaitSeconds + 0.1);
        Assert.Equal("Quit Game", Fields(StoredRecords(world).Single())[7]);
        // The post did go out before the wait ran out. The record is kept all the same, since
        // without an answer the game cannot know that it arrived.
        Assert.True(server.WaitForRequests(AddEvent, 1));
    }

    [Theory]
    [InlineData(60, "01:00:00")]
    [InlineData(-300, "-05:00:00")]
    [InlineData(0, "00:00:00")]
    [InlineData(330, "05:30:00")]
    [InlineData(-210, "-03:30:00")]
    [InlineData(840, "14:00:00")]
    public void TheTimeZoneIsTheRealOffsetFromUtc(int minutes, string expected)
    {
        // Only offsets west of UTC carry a sign, and the minutes keep their place: -210 gives
        // "-03:30:00" and 330 gives "05:30:00".
        Assert.Equal(expected, Analytiks.ZoneText(TimeSpan.FromMinutes(minutes)));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ar-SA")]
    [InlineData("hi-IN")]
    [InlineData("de-DE")]
    public void DatesAndTimesHaveOneFormWhateverTheRegion(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // These regions differ in calendar and separators: German dates use dots, and Saudi
            // Arabia has its own calendar. Text formatted by the current culture would change with
            // them.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("03/05/2024 14:07:09", Analytiks.DateTimeText(Moment));
        }
        finally
        {
            // The culture stays set on the thread, so it is put back even after a failure to keep
            // it from reaching other tests.
            CultureInfo.CurrentCulture = before;
        }
    }
}
