/*
 * Runs the game's start-up against a local web server and checks how the language files are
 * brought up to date. A test decides what the server answers for the version list and the language
 * files, builds a ShellWorld on it, calls StartSplash and runs frames until
 * LanguageManager.allDone or the table scene. It then compares four results: the requests the
 * server recorded, the files in the languages folder, the list in UISettings.langsVersions and the
 * texts LanguageManager gives. Answers, existing files, stored preferences and the system language
 * are set before StartSplash, because the start-up reads them.
 */
using Pelloran.Engine.Platform;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Shell;

namespace Pelloran.Game.Tests.Web;

public class LanguageUpdateTests
{
    private const string BuiltIn = UISettings.BuiltInLangVersions;
    private const string VersionPath = StandInServer.Product + "Languages/version.txt";

    /// <summary>
    /// Rewrites the number on the line of one language and leaves the order and the other lines
    /// alone: "French" and 2 turn "French,1" into "French,2". The comma is part of the match, so a
    /// longer name with the same beginning is not touched. A language missing from the list gives
    /// the list back unchanged, without an error.
    /// </summary>
    private static string WithVersion(string list, string language, int version) =>
        string.Join("\n", list.Split('\n').Select(l => l.StartsWith(language + ",", StringComparison.Ordinal) ? $"{language},{version}" : l));

    /// <summary>
    /// Throws when the file does not exist, so a comparison through this method also proves that
    /// the file was written.
    /// </summary>
    private static string Local(ShellWorld world, string language) =>
        File.ReadAllText(Path.Combine(world.LanguagesFolder, language + ".txt"));

    /// <summary>
    /// GetString keeps a byte order mark while ReadAllText in Local drops it, so the two compare
    /// equal as long as the built-in bytes begin without one.
    /// </summary>
    private static string BuiltInText(string language) =>
        new System.Text.UTF8Encoding(false).GetString(BuiltInLanguages.Find(language)!.Bytes);

    /// <summary>
    /// The version list lies in the same folder as the language files, so it is taken out by its
    /// full path. The requests are copied at the moment of the call: call this after the run, not
    /// before.
    /// </summary>
    private static IEnumerable<string> FileRequests(StandInServer server) =>
        server.Requests.Select(r => r.Path).Where(p => p != VersionPath && p.Contains("Languages/", StringComparison.Ordinal));

    [Fact]
    public void FirstRunCopiesTheFilesAndDownloadsOnlyTheNewerLanguages()
    {
        using var server = StandInServer.Start();
        string published = WithVersion(WithVersion(BuiltIn, "French", 2), "German", 3);
        server.ServeProduct("Languages/version.txt", Answer.Text(published))
            .ServeProduct("Languages/French.txt", Answer.Text("Games = Jeux de cartes\nGame = Partie"))
            .ServeProduct("Languages/German.txt", Answer.Text("Games = Kartenspiele"));
        using var world = new ShellWorld(server);
        DeviceInfo.SystemLanguage = "French";

        world.StartSplash();
        Assert.True(world.RunUntil(() => LanguageManager.allDone));

        // Downloads may arrive in any order, so the bare file names are sorted first. Comparing
        // the whole array also fails on a file fetched twice.
        Assert.Equal(
            new[] { "French.txt", "German.txt" },
            FileRequests(server).Select(p => p[(p.LastIndexOf('/') + 1)..]).Order());
        Assert.Equal("Games = Kartenspiele", Local(world, "German"));
        foreach (var language in new[] { "English", "Arabic", "Hindi", "Japanese" })
            Assert.Equal(BuiltInText(language), Local(world, language));
        Assert.Equal(published, UISettings.langsVersions);
        // The second load after the check reads the new file, in the player's language.
        Assert.Equal(1, LanguageManager.loadedLang);
        // The built-in French text is "Jeux", so this longer text can come from nothing but the
        // downloaded file.
        Assert.Equal("Jeux de cartes", LanguageManager.GetText("Games"));
    }

    [Fact]
    public void LocalFilesAreNeverOverwrittenByTheBuiltInCopies()
    {
        using var world = new ShellWorld();
        Directory.CreateDirectory(world.LanguagesFolder);
        // The file must be there before StartSplash, as the start-up does the copying. Korean has
        // no file, and the check on it below shows that one existing file does not stop the others
        // from being copied.
        File.WriteAllText(Path.Combine(world.LanguagesFolder, "English.txt"), "Games = Downloaded earlier");

        world.StartSplash();
        Assert.True(world.RunUntil(() => LanguageManager.allDone));

        Assert.Equal("Downloaded earlier", LanguageManager.GetText("Games"));
        Assert.Equal(BuiltInText("Korean"), Local(world, "Korean"));
    }

    [Fact]
    public void AnEqualListDownloadsNothingAndKeepsTheStoredList()
    {
        using var server = StandInServer.Start();
        server.ServeProduct("Languages/version.txt", Answer.Text(BuiltIn));
        using var world = new ShellWorld(server);

        world.StartSplash();
        Assert.True(world.RunUntil(() => LanguageManager.allDone));

        // Proves that the check took place; without it, the empty list of downloads would also
        // pass if the server had never been asked.
        Assert.Single(server.RequestsTo(VersionPath));
        Assert.Empty(FileRequests(server));
        Assert.Equal(BuiltIn, UISettings.langsVersions);
    }

    [Fact]
    public void AShorterPublishedListDownloadsOnlyWhatItNamesAndStillReplacesTheStoredOne()
    {
        using var server = StandInServer.Start();
        // Arabic rises to 2 and is fetched, while Chinese at 1 is not. The languages left out
        // cause no request, yet they disappear from the stored list, which becomes exactly these
        // two lines.
        const string published = "Arabic,2\nChinese,1";
        server.ServeProduct("Languages/version.txt", Answer.Text(published))
            .ServeProduct("Languages/Arabic.txt", Answer.Text("Games = ألعاب"));
        using var world = new ShellWorld(server);

        world.StartSplash();
        Assert.True(world.RunUntil(() => LanguageManager.allDone));

        Assert.Equal(new[] { StandInServer.Product + "Languages/Arabic.txt" }, FileRequests(server));
        Assert.Equal(published, UISettings.langsVersions);
    }

    /// <summary>
    /// A name that climbs out of the folder, a plausible language the game does not have, and an
    /// empty name, which makes the line ",5".
    /// </summary>
    public static TheoryData<string> NamesNotOurs => new() { "../../x", "Turkish", "" };

    [Theory]
    [MemberData(nameof(NamesNotOurs))]
    public void ALineOfANameNotOursIsNeitherFetchedNorStoredAndTheOthersStillUpdate(string name)
    {
        using var server = StandInServer.Start();
        // The strange line in the middle: it must not shift the languages after it either.
        string published = WithVersion(WithVersion(BuiltIn, "Spanish", 2), "English", 3)
            .Replace("French,1", $"French,1\n{name},5");
        server.ServeProduct("Languages/version.txt", Answer.Text(published))
            .ServeProduct("Languages/Spanish.txt", Answer.Text("Games = Juegos nuevos"))
            .ServeProduct("Languages/English.txt", Answer.Text("Games = New games"));
        using var world = new ShellWorld(server);

        world.StartSplash();
        Assert.True(world.RunUntil(() => LanguageManager.allDone));

        Assert.Equal(new[] { "English.txt", "Spanish.txt" }, FileRequests(server).Select(p => p[(p.LastIndexOf('/') + 1)..]).Order());
        Assert.Equal("Games = Juegos nuevos", Local(world, "Spanish"));
        // The stored list is the published one without the strange line, so the expected value is
        // built again without the insertion.
        Assert.Equal(WithVersion(WithVersion(BuiltIn, "Spanish", 2), "English", 3), UISettings.langsVersions);
        Assert.Empty(Directory.EnumerateFiles(world.DataRoot, "x.txt", SearchOption.AllDirectories));
    }

    [Fact]
    public void AHugeListOfWellFormedLinesNeverGrowsTheStoredList()
    {
        using var server = StandInServer.Start();
        // Every line reads as a version line; a million of them must still leave twelve short ones stored.
        var huge = new System.Text.StringBuilder(WithVersion(BuiltIn, "German", 2));
        // Adds 80,000 lines, about 760,000 characters. The list also repeats German, which the 500
        // extra lines of the next test do not.
        for (int i = 0; i < 40_000; i++) huge.Append("\nGerman,9\nKlingon,1");
        server.ServeProduct("Languages/version.txt", Answer.Text(huge.ToString()));
        using var world = new ShellWorld(server);

        world.StartSplash();
        Assert.True(world.RunUntil(() => LanguageManager.allDone));

        // The answer is dropped as a whole: even the proper "German,2" near its top is neither
        // stored nor followed by a download.
        Assert.Equal(BuiltIn, UISettings.langsVersions);
        Assert.Empty(FileRequests(server));
    }

    [Fact]
    public void ALongListOfOtherLanguagesIsCutToOursWhenStored()
    {
        using var server = StandInServer.Start();
        // About 4,900 characters of extra lines. This list is still accepted: German is downloaded
        // and the 500 unknown names are left out of what is stored.
        var published = WithVersion(BuiltIn, "German", 2) + string.Concat(Enumerable.Range(0, 500).Select(i => $"\nLang{i},1"));
        server.ServeProduct("Languages/version.txt", Answer.Text(published))
            .ServeProduct("Languages/German.txt", Answer.Text("Games = Kartenspiele"));
        using var world = new ShellWorld(server);

        world.StartSplash();
        Assert.True(world.RunUntil(() => LanguageManager.allDone));

        Assert.Equal(WithVersion(BuiltIn, "German", 2), UISettings.langsVersions);
        Assert.Equal("Games = Kartenspiele", Local(world, "German"));
    }

    [Fact]
    public void AHostileNameStoredByAnEarlierRunIsSkippedAndTheOthersStillUpdate()
    {
        using var server = StandInServer.Start();
        // The strange name takes the place of English, so the stored list has no English line at
        // all. English is published at 4, but the downloads expected below hold French alone.
        string stored = BuiltIn.Replace("English,1", "../../x,1");
        string published = WithVersion(BuiltIn.Replace("English,1", "English,4"), "French", 2);
        // "Languages/../../x.txt" shortens to "x.txt" at the root once the dots are resolved. Both
        // places answer with a real text, so a wrong fetch would succeed instead of ending in a
        // 404.
        server.ServeProduct("Languages/version.txt", Answer.Text(published))
            .ServeProduct("Languages/French.txt", Answer.Text("Games = Jeux"))
            .Serve(StandInServer.Product + "x.txt", Answer.Text("Games = owned"))
            .Serve("x.txt", Answer.Text("Games = owned"));
        // The store is filled before the world is built on it, so the start-up finds this list
        // under "LangVersions" instead of falling back on the built-in one.
        var prefs = new PreferenceStore(null);
        prefs.SetString("LangVersions", stored);
        using var world = new ShellWorld(server, preferences: prefs);
        using var log = Log.Capture();

        world.StartSplash();
        Assert.True(world.RunUntil(() => LanguageManager.allDone));

        Assert.Equal(new[] { StandInServer.Product + "Languages/French.txt" }, FileRequests(server));
        // FileRequests keeps paths containing "Languages/" and would miss a shortened "x.txt", so
        // all requests are searched here.
        Assert.DoesNotContain(server.Requests, r => r.Path.EndsWith("x.txt", StringComparison.Ordinal));
        Assert.Equal("Games = Jeux", Local(world, "French"));
        Assert.Contains(log.Lines, l => l.Contains("../../x"));
        Assert.Equal(published, UISettings.langsVersions);
    }

    /// <summary>
    /// The first two fail by status. "garbage" and "broken" both begin as a 200 answer, so the
    /// failure shows only in the body: random bytes, or 10 bytes of a promised 10,000.
    /// </summary>
    public static TheoryData<string> BadDownloads => new() { "500", "404", "garbage", "broken" };

    [Theory]
    [MemberData(nameof(BadDownloads))]
    public void AFailedDownloadKeepsTheLocalFileAndIsNotRetriedUntilTheVersionRises(string kind)
    {
        using var server = StandInServer.Start();
        string published = WithVersion(BuiltIn, "French", 2);
        server.ServeProduct("Languages/version.txt", Answer.Text(published))
            .ServeProduct("Languages/French.txt", Named(kind));
        using var world = new ShellWorld(server);
        DeviceInfo.SystemLanguage = "French";
        using var log = Log.Capture();

        world.StartSplash();
        Assert.True(world.RunUntil(() => LanguageManager.allDone));

        Assert.Single(server.RequestsTo(StandInServer.Product + "Languages/French.txt"));
        Assert.Equal(BuiltInText("French"), Local(world, "French"));
        Assert.Equal("Jeux", LanguageManager.GetText("Games"));
        Assert.Contains(log.Lines, l => l.Contains("French"));
        // The new list is taken over although the file failed. French now counts as 2, so the same
        // published list no longer looks newer.
        Assert.Equal(published, UISettings.langsVersions);
    }

    /// <summary>
    /// Turns a word of the theory data into an answer; an unknown word throws, so a typing error
    /// cannot pass as a case. "down" is missing because it is no answer but a closed port, which
    /// the caller handles with GoDown.
    /// </summary>
    private static Answer Named(string kind) => kind switch
    {
        "500" => Answer.Status(500),
        "404" => Answer.Status(404),
        "garbage" => Answer.Garbage(),
        "broken" => Answer.Broken(),
        "never" => Answer.Never(),
        _ => throw new ArgumentException(kind),
    };

    public static TheoryData<string> BadVersionLists => new() { "down", "500", "garbage", "broken", "never" };

    [Theory]
    [MemberData(nameof(BadVersionLists))]
    public void AVersionCheckThatFailsLeavesTheBuiltInTextsAndTheStartUpMovesOn(string kind)
    {
        using var server = StandInServer.Start();
        // GoDown keeps the port number, so the world can still be given the address of a server
        // that refuses everything. Disposing it later does nothing more.
        if (kind == "down") server.GoDown();
        else server.ServeProduct("Languages/version.txt", Named(kind));
        using var world = new ShellWorld(server);
        DeviceInfo.SystemLanguage = "German";

        world.StartSplash();
        // A server that never answers must not hold the frames up: let no request settle.
        int settle = kind == "never" ? 0 : 2000;
        Assert.True(world.RunUntil(() => world.Scene == "Game", settleMs: settle, maxGameSeconds: 16));

        Assert.True(world.Time <= PlayIntroSound.LatestMove + 0.1, $"moved on at {world.Time:0.00} s");
        // In the "broken" case the part that arrives is "English,9", a proper line with a higher
        // version. It must not be used: the list stays built-in and no file is asked for.
        Assert.Equal(BuiltIn, UISettings.langsVersions);
        Assert.Empty(FileRequests(server));
        Assert.Equal(2, LanguageManager.loadedLang);
        Assert.Equal("Spiele", LanguageManager.GetText("Games"));
    }
}
