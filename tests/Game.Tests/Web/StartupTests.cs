/*
 * Checks the start-up screen from StartSplash to the change to the "Game" scene, in game time. The
 * move comes at PlayIntroSound.EarliestMove if the checks and the jingle are finished by then, and
 * at LatestMove if either still holds it up. Tests steer this through the server's answers, the
 * world's settings text and the jingle's clip, then read the scene, the recorded requests and
 * static fields such as PlayIntroSound.allchecks. Other tests cover the download button, the run
 * counter and quitting from this screen.
 */
using Pelloran.Engine.Audio;
using Pelloran.Engine.Platform;
using Pelloran.Engine.UI;
using Pelloran.Game.Analytics;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Shell;

namespace Pelloran.Game.Tests.Web;

public class StartupTests
{
    private const string MajorPath = StandInServer.Product + "downloads/mayorversion.txt";
    private const string VersionPath = StandInServer.Product + "downloads/version.txt";

    /// <summary>
    /// Starts a server on which nothing is new except what the caller passes as the major version.
    /// The answers are kept by path, so a test can replace one afterwards with another Serve call.
    /// The caller owns the server and disposes it.
    /// </summary>
    private static StandInServer Server(Answer major)
    {
        var server = StandInServer.Start();
        server.ServeProduct("downloads/version.txt", Answer.Text("5.0.0.0"))
            .ServeProduct("downloads/mayorversion.txt", major)
            .ServeProduct("Languages/version.txt", Answer.Text(UISettings.BuiltInLangVersions));
        return server;
    }

    /// <summary>
    /// Single throws unless exactly one controller exists, so this works from the moment the splash
    /// scene is loaded.
    /// </summary>
    private static PlayIntroSound Controller(ShellWorld world) => world.Runtime.ComponentsOf<PlayIntroSound>().Single();

    private static Button DownloadButton(ShellWorld world) => Controller(world).buttonDownload!;

    [Fact]
    public void WithEverythingDoneTheStartUpMovesOnJustAfterSevenSeconds()
    {
        using var server = Server(Answer.Text("20"));
        using var world = new ShellWorld(server);

        world.StartSplash();
        Assert.NotNull(Controller(world).jingle!.Clip);
        Assert.True(Controller(world).jingle!.IsPlaying);
        // Stops just short of the moment. The checks are done and the jingle has ended, so the
        // scene still being "Splash" shows that the clock alone holds it.
        world.RunTo(PlayIntroSound.EarliestMove - 0.05);

        Assert.Equal("Splash", world.Scene);
        Assert.True(PlayIntroSound.allchecks);
        Assert.True(LanguageManager.allDone);
        Assert.False(Controller(world).jingle!.IsPlaying);

        Assert.True(world.RunUntil(() => world.Scene == "Game", maxGameSeconds: 1));
        Assert.InRange(world.Time, PlayIntroSound.EarliestMove, PlayIntroSound.EarliestMove + 0.1);
        Assert.Single(server.RequestsTo(VersionPath));
        Assert.Single(server.RequestsTo(MajorPath));
    }

    [Fact]
    public void AVersionServerThatNeverAnswersHoldsTheStartUpUntilFifteenSeconds()
    {
        using var server = Server(Answer.Never());
        using var world = new ShellWorld(server);

        world.StartSplash();
        // The pending request can never settle, so the frames run without waiting for it in real
        // time.
        world.RunTo(PlayIntroSound.LatestMove - 0.05, settleMs: 0);
        Assert.Equal("Splash", world.Scene);
        Assert.False(PlayIntroSound.allchecks);

        Assert.True(world.RunUntil(() => world.Scene == "Game", settleMs: 0, maxGameSeconds: 1));
        Assert.InRange(world.Time, PlayIntroSound.LatestMove, PlayIntroSound.LatestMove + 0.1);
    }

    [Fact]
    public void AJingleLongerThanFifteenSecondsIsCutOffByTheMove()
    {
        using var server = Server(Answer.Text("20"));
        using var world = new ShellWorld(server);
        // The handler must be attached before StartSplash, or the splash scene would load unseen.
        // The "Game" scene raises the same event and has to be ignored.
        world.Runtime.SceneLoaded += name =>
        {
            if (name != "Splash") return;
            var jingle = Controller(world).jingle!;
            // 44,100 × 20 = 882,000 samples on one channel at 44,100 per second last 20 seconds,
            // well past LatestMove.
            jingle.Clip = AudioClip.FromSamples("long", new float[44100 * 20], 1, 44100);
        };

        world.StartSplash();
        world.RunTo(PlayIntroSound.LatestMove - 0.05);
        Assert.Equal("Splash", world.Scene);
        Assert.True(Controller(world).jingle!.IsPlaying);

        Assert.True(world.RunUntil(() => world.Scene == "Game", maxGameSeconds: 1));
        Assert.InRange(world.Time, PlayIntroSound.LatestMove, PlayIntroSound.LatestMove + 0.1);
    }

    [Fact]
    public void AStoreBuildNeverAsksForVersionsAndIsReadyAtSevenSeconds()
    {
        // "21" would count as another version if it were read, so the server does have something
        // to offer that a store build must not ask for.
        using var server = Server(Answer.Text("21"));
        using var world = new ShellWorld(server, "appStore = Google\n");

        world.StartSplash();
        // Already true straight after StartSplash, before the test runs any frames: there is no
        // answer to wait for.
        Assert.True(PlayIntroSound.allchecks);
        Assert.Equal(AppStore.Google, UIAbout.appStore);

        Assert.True(world.RunUntil(() => world.Scene == "Game", maxGameSeconds: 8));
        Assert.InRange(world.Time, PlayIntroSound.EarliestMove, PlayIntroSound.EarliestMove + 0.1);
        Assert.Empty(server.RequestsTo(VersionPath));
        Assert.Empty(server.RequestsTo(MajorPath));
    }

    /// <summary>The window loop sleeps whenever nothing moves and nothing is due: the start-up still moves on at its moments.</summary>
    [Theory]
    [InlineData("appStore = Google\n", false, PlayIntroSound.EarliestMove)]
    [InlineData("", true, PlayIntroSound.LatestMove)]
    public void WithTheLoopAsleepTheStartUpStillMovesOnAtItsMoment(string settings, bool serverSilent, float moment)
    {
        using var server = Server(serverSilent ? Answer.Never() : Answer.Text("20"));
        using var world = new ShellWorld(server, settings);
        // The move is timed inside the event because the loop below advances in half-second steps.
        // Reading the time after a step could be up to 0.5 seconds late, more than the 0.1
        // allowed. If the move never comes, -1 stays and fails the range check.
        double movedAt = -1;
        world.Runtime.SceneLoaded += name =>
        {
            if (name == "Game" && movedAt < 0) movedAt = world.Time;
        };

        // The start-up's scenery keeps moving, so here the loop sleeps only where the game lets it.
        world.StartSplash();
        while (movedAt < 0 && world.Time < PlayIntroSound.LatestMove + 1) world.Host.RunSecondsAsleep(0.5);

        Assert.InRange(movedAt, moment, moment + 0.1);
    }

    public static TheoryData<string, bool> PublishedMajors => new()
    {
        { "20", false },
        { "21", true },
        // Anything but the very text "20" counts as another version.
        { "20\n", true },
        { " 20", true },
        // A failed request leaves the built-in version: no button.
        { "404", false },
        { "500", false },
        { "down", false },
    };

    [Theory]
    [MemberData(nameof(PublishedMajors))]
    public void TheDownloadButtonShowsOnlyForAnotherPublishedMajorVersion(string published, bool shown)
    {
        // "down" falls through to a text answer that is never sent, since the port is closed
        // before the world starts.
        var answer = published switch
        {
            "404" => Answer.Status(404),
            "500" => Answer.Status(500),
            _ => Answer.Text(published),
        };
        using var server = Server(answer);
        if (published == "down") server.GoDown();
        using var world = new ShellWorld(server);
        DeviceInfo.SystemLanguage = "French";

        world.StartSplash();
        Assert.False(DownloadButton(world).GameObject.ActiveSelf);
        Assert.True(world.RunUntil(() => PlayIntroSound.allchecks && LanguageManager.allDone));
        // One more frame after the flags are set, so that the button is not read in the very frame
        // in which the checks ended.
        world.Host.Frame();

        Assert.Equal(shown, DownloadButton(world).GameObject.ActiveSelf);
        if (shown)
        {
            // The text is kept exactly as published: " 20" stays with its space, which is why it
            // differs from "20".
            Assert.Equal(published, PlayIntroSound.publmayorversion);
            Assert.Equal("Télécharger la nouvelle version", Controller(world).buttonDownloadText!.Text);
        }
        else
        {
            Assert.Equal("20", PlayIntroSound.publmayorversion);
        }
    }

    [Fact]
    public void TheDownloadButtonOpensTheDesktopDownloadAndNothingOnAPhone()
    {
        using var world = new ShellWorld();
        world.StartSplash();
        using var log = Log.Capture();

        // No server is given here, so the test shows the button itself before clicking it.
        DownloadButton(world).GameObject.SetActive(true);
        Assert.True(DownloadButton(world).Click());
        // The spelling is the one the game logs; the comparison is exact, so the two must change
        // together.
        Assert.Contains("[Info] Donwload...", log.Lines);
        Assert.Equal(new[] { "https://downloads.test/Pelloran-linux.tar.gz" }, world.OpenedLinks);

        // Emptied so that the link from the desktop click cannot be mistaken for one opened on the
        // phone. The handler is then called directly.
        world.OpenedLinks.Clear();
        DeviceInfo.Platform = "Android";
        Controller(world).OnClickButtonDownload();
        Assert.Empty(world.OpenedLinks);
    }

    [Fact]
    public void TheStartUpLoadsThePlayersLanguageAndCountsTheRun()
    {
        using var world = new ShellWorld();
        // Set before StartSplash, which has to find 4 in order to leave 5.
        world.Preferences.SetInt("Runs", 4);
        DeviceInfo.SystemLanguage = "Japanese";

        world.StartSplash();
        Assert.True(world.RunUntil(() => world.Scene == "Game", maxGameSeconds: 16));

        Assert.Equal(5, world.Preferences.GetInt("Runs"));
        Assert.Equal(7, LanguageManager.loadedLang);
        Assert.Equal("ゲーム", LanguageManager.GetText("Games"));
        Assert.False(PlayIntroSound.mobile);
        // One file for each built-in language, whichever language the player uses.
        Assert.Equal(12, Directory.EnumerateFiles(world.LanguagesFolder, "*.txt").Count());
    }

    /// <summary>
    /// Ctrl+Q on the start-up screen quits as the table does: the quit event is given its wait, then the
    /// settings are stored, with the language list the start-up fetched meanwhile. The start-up does not
    /// move on to the table while the quit waits, though its moment passes then.
    /// </summary>
    [Fact]
    public void CtrlQOnTheStartUpScreenStoresTheSettingsWithTheFetchedLanguageListAndEndsThere()
    {
        string published = UISettings.BuiltInLangVersions.Replace("French,1", "French,2", StringComparison.Ordinal);
        using var server = Server(Answer.Text("20"));
        // Replaces the unchanged language list that Server set up, so that there is a fetched list
        // for the quit to store.
        server.ServeProduct("Languages/version.txt", Answer.Text(published))
            .ServeProduct("Languages/French.txt", Answer.Text("Games = Jeux de cartes"))
            // Only the quit event goes unanswered, alone or with the events before it.
            .Serve("analytics/addevent.php", Answer.By(r => r.FieldOrEmpty("event") == "Quit Game" ? Answer.Never() : Answer.Text("OK")))
            .Serve("analytics/addbatch.php", Answer.Never());
        using var world = new ShellWorld(server);
        // The quit event is plugged in as the game's set-up does it.
        Analytiks.Connect();

        world.StartSplash();
        // Half a second before the earliest move: the language update is finished, and the moment
        // to move on falls within the wait for the quit event.
        world.RunTo(PlayIntroSound.EarliestMove - 0.5);
        Assert.True(LanguageManager.allDone);
        Assert.Equal(published, UISettings.langsVersions);
        // One eighth is exact in binary, so it can be compared without a tolerance after being
        // stored. It is set after the start-up has loaded its settings, so finding it in the
        // preferences proves a save at quitting.
        UISettings.volumeBG = 0.125f;

        double askedAt = world.Time;
        world.Host.Chord("left ctrl", "q");
        Assert.True(world.RunUntil(() => world.Runtime.HasQuit, settleMs: 0, maxGameSeconds: 5));

        Assert.Equal(published, world.Preferences.GetString("LangVersions"));
        Assert.Equal(0.125f, world.Preferences.GetFloat("VolumeBG", -1));
        // The quit event is never answered, so the wait runs its full length: a shorter time would
        // mean it was not waited for, a longer one that the limit did not hold.
        Assert.InRange(world.Time - askedAt, AnalyticsSettings.QuitWaitSeconds - 0.1, AnalyticsSettings.QuitWaitSeconds + 0.1);
        Assert.Equal("Splash", world.Scene);
    }
}
