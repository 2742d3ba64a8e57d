using System.Text;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Tests.Audio;
using Pelloran.Game.Music;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Web;

namespace Pelloran.Game.Tests.Music;

public class RadioStationTests
{
    /// <summary>
    /// One song as the tests need it: its line in the list, the name its plays are recorded under,
    /// its file name on server and disk, its listed seconds and its content. The file name is the
    /// song name without blanks plus the extension.
    /// </summary>
    private sealed record Listed(string Line, string Name, string File, int Seconds, byte[] Bytes)
    {
        public (string, byte[]) Served => (File, Bytes);
    }

    // A name with blanks, one that the cache once used for its own scratch copy, and one that only
    // reaches the server when it is escaped in the address.
    private static readonly Listed[] Songs =
    {
        new("Calm Waters,Mira Oss,3", "Calm Waters", "CalmWaters.mp3", 3, StandInSong.Mpeg(1.2, 1)),
        new("Temp,Mira Oss,2", "Temp", "Temp.mp3", 2, StandInSong.Mpeg(0.8, 2)),
        new("Night Train,Jo Wel,4", "Night Train", "NightTrain.mp3", 4, StandInSong.Mpeg(1.0, 3)),
        new("Rock & Roll #1?,Jo Wel,2", "Rock & Roll #1?", "Rock&Roll#1?.mp3", 2, StandInSong.Mpeg(0.6, 4)),
    };

    /// <summary>
    /// Ends with a line break, as a list file does, so the player has to cope with the empty piece
    /// after it.
    /// </summary>
    private static string List(IEnumerable<Listed> songs) => string.Join("\n", songs.Select(s => s.Line)) + "\n";

    private static (string, byte[])[] Served(IEnumerable<Listed> songs) => songs.Select(s => s.Served).ToArray();

    private static Listed ByName(string name) => Songs.Single(s => s.Name == name);

    /// <summary>Every round of <paramref name="count"/> plays holds each song once.</summary>
    private static void AssertRounds(IReadOnlyList<string> played, int count, int rounds)
    {
        Assert.True(played.Count >= count * rounds, $"only {played.Count} songs played: {string.Join(", ", played)}");
        // Cuts the plays into blocks of count: with four songs, plays 0 to 3 and 4 to 7 must each
        // hold four different names. The order within a block is free.
        for (int r = 0; r < rounds; r++)
            Assert.Equal(count, played.Skip(r * count).Take(count).Distinct().Count());
    }

    [Fact]
    public void The_first_run_waits_for_the_game_then_downloads_each_song_once_and_plays_them_in_rounds_at_half_the_music_volume()
    {
        using var server = TestCertificate.Server();
        MusicWorld.Publish(server, List(Songs), Served(Songs));
        using var w = new MusicWorld(server);
        UISettings.volumeBG = 0.8f;

        // Five seconds on the start-up screen must cause no request at all, not even for the list.
        w.RunFor(5);
        Assert.Empty(server.Requests);

        w.Enter("Game");
        Assert.True(w.RunUntil(() => w.Plays.Count >= 2 * Songs.Length));

        var plays = w.Plays;
        AssertRounds(w.Played, Songs.Length, 2);
        // Half of the 0.8 set above.
        Assert.All(plays, p => Assert.Equal(0.4f, p.Volume, 3));
        // Each song starts three seconds after its clip is ready; the next is drawn once its listed time is up.
        for (int i = 0; i + 1 < plays.Count; i++)
            Assert.InRange(plays[i + 1].Time - plays[i].Time, ByName(plays[i].Clip).Seconds + 3, ByName(plays[i].Clip).Seconds + 3.7);
        foreach (var song in Songs)
        {
            // Two rounds were played with one request per song, so the second round came from the
            // cache. The odd file name also shows that the address was escaped properly.
            Assert.Single(server.RequestsTo(MusicWorld.SongsPath + song.File));
            Assert.Equal(song.Bytes, w.CachedSong(song.File));
        }
        Assert.Equal(List(Songs), File.ReadAllText(Path.Combine(w.SongsFolder, SongCache.ListFile)));
        // The folder holds the songs and the list and nothing else, so no scratch file is left
        // over from the downloads.
        Assert.Equal(Songs.Select(s => s.File).Append(SongCache.ListFile).Order(),
            Directory.GetFiles(w.SongsFolder).Select(Path.GetFileName).Order());
    }

    public static TheoryData<string> WaysToBeOffline => new() { "no service host", "mobile data only", "server down" };

    [Theory]
    [MemberData(nameof(WaysToBeOffline))]
    public void A_later_run_plays_the_cached_songs_without_the_network_and_keeps_cycling_them(string how)
    {
        using var root = new MusicFolder();
        // The fourth song stays out of the cache, so a play of it could only come from the
        // network.
        var cached = Songs.Take(3).ToArray();
        MusicWorld.FillCache(root.Path, List(cached), Served(cached));
        using var server = TestCertificate.Server();
        // The server has a newer list with a song the cache lacks.
        MusicWorld.Publish(server, List(Songs), Served(Songs));
        if (how == "server down") server.GoDown();
        // Without a service host the server still runs but the player is not told of it; on mobile
        // data it is reachable, but songs must not be fetched.
        using var w = new MusicWorld(how == "no service host" ? null : server, root.Path,
            how == "mobile data only" ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.ReachableViaLocalAreaNetwork);

        w.Enter("Game");
        Assert.True(w.RunUntil(() => w.Plays.Count >= 3 * cached.Length));

        AssertRounds(w.Played, cached.Length, 3);
        Assert.DoesNotContain(Songs[3].Name, w.Played);
        // Only song requests are ruled out, because the mobile data case may ask for the list.
        Assert.DoesNotContain(server.Requests, r => r.Path.StartsWith(MusicWorld.SongsPath, StringComparison.Ordinal));
        // On mobile data the list itself is still fetched and kept.
        string list = File.ReadAllText(Path.Combine(w.SongsFolder, SongCache.ListFile));
        Assert.Equal(how == "mobile data only" ? List(Songs) : List(cached), list);
    }

    [Fact]
    public void Lines_whose_name_is_no_plain_file_name_are_no_songs_and_reach_neither_the_server_nor_the_disk()
    {
        using var server = TestCertificate.Server();
        var good = Songs[0];
        // Covers parent folders with both kinds of slash, an absolute path, a subfolder, a drive
        // prefix, a bare parent name and an embedded null character.
        var hostile = new[]
        {
            "../../escape,x,2", "..\\..\\escape,x,2", "/etc/passwd,x,2", "sub/dir,x,2", "C:evil,x,2", "..,x,2", "Nul\0l,x,2",
        };
        // The good line comes last, so the player has to get past all the bad ones to find it.
        MusicWorld.Publish(server, string.Join("\n", hostile.Append(good.Line)), good.Served);
        // The server would answer these names with real audio, so their absence below shows that
        // they were never asked for, not that the download failed.
        foreach (var name in new[] { "../../escape.mp3", "..\\..\\escape.mp3", "sub/dir.mp3", "C:evil.mp3" })
            server.Serve(MusicWorld.SongsPath + name, Answer.Bytes(StandInSong.Mpeg(1, 9)));
        using var w = new MusicWorld(server);

        w.Enter("Game");
        Assert.True(w.RunUntil(() => w.Plays.Count >= 3));

        Assert.All(w.Played, p => Assert.Equal(good.Name, p));
        Assert.Equal(new[] { MusicWorld.SongsPath + good.File },
            server.Requests.Select(r => r.Path).Where(p => p.StartsWith(MusicWorld.SongsPath, StringComparison.Ordinal)).Distinct());
        // Lists the whole data folder, not just the songs folder, so a file written one level up
        // would show as well.
        Assert.Equal(new[] { Path.Combine(SongCache.FolderName, good.File), Path.Combine(SongCache.FolderName, SongCache.ListFile) }.Order(), w.DataFiles());
    }

    [Fact]
    public void A_list_that_arrives_while_the_first_song_is_on_its_way_does_not_stop_the_music()
    {
        using var root = new MusicFolder();
        var cached = Songs.Take(2).ToArray();
        MusicWorld.FillCache(root.Path, List(cached), Served(cached));
        using var server = TestCertificate.Server();
        MusicWorld.Publish(server, List(cached), Served(cached));
        using var release = new ManualResetEventSlim();
        // Holds the list request open until the test releases it. The 20-second limit keeps a
        // failed test from blocking the server for good.
        server.Serve(MusicWorld.ListPath, Answer.By(_ =>
        {
            release.Wait(TimeSpan.FromSeconds(20));
            return Answer.Status(500);
        }));
        using var w = new MusicWorld(server, root.Path);

        w.Enter("Game");
        // The list hangs past its ten seconds: the first song comes from the cached list.
        Assert.True(w.RunUntil(() => w.Radio.status == RadioStation.Downloading, settleMs: 0));
        Assert.Equal("", w.Radio.listStatus);
        // Its answer lands in the pause before that song starts.
        release.Set();
        // Two game seconds is less than the three-second pause before a song starts, so the answer
        // has to arrive inside that pause.
        Assert.True(w.RunUntil(() => w.Radio.listStatus != "", maxGameSeconds: 2, settleMs: 2000));
        // The fetch keeps its outcome to itself: the song's own state is untouched.
        Assert.Equal(RadioStation.Downloading, w.Radio.status);

        // Music that goes on for three plays shows that the late failure of the list did not
        // disturb the song.
        Assert.True(w.RunUntil(() => w.Plays.Count >= 3));
        AssertRounds(w.Played, 2, 1);
    }

    [Fact]
    public void Repeated_lines_and_a_final_line_break_do_not_hold_the_next_round_back()
    {
        using var server = TestCertificate.Server();
        var two = Songs.Take(2).ToArray();
        // Two different songs on three lines, followed by an empty one. A player that counted
        // lines would wait for a third or fourth song before starting a new round.
        MusicWorld.Publish(server, $"{two[0].Line}\n{two[1].Line}\n{two[0].Line}\n\n", Served(two));
        using var w = new MusicWorld(server);

        w.Enter("Game");
        Assert.True(w.RunUntil(() => w.Plays.Count >= 6));

        AssertRounds(w.Played, 2, 3);
    }

    public static TheoryData<string, byte[]> ListsWithoutSongs => new()
    {
        { "empty", Array.Empty<byte>() },
        { "blank lines", "\n\n"u8.ToArray() },
        { "an error page", "<html><body>Service unavailable</body></html>"u8.ToArray() },
        { "garbage", Enumerable.Range(0, 700).Select(i => (byte)(i * 131 % 256)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(ListsWithoutSongs))]
    public void A_list_without_songs_leaves_the_cached_one_in_place(string what, byte[] body)
    {
        using var root = new MusicFolder();
        var cached = Songs.Take(2).ToArray();
        MusicWorld.FillCache(root.Path, List(cached), Served(cached));
        using var server = TestCertificate.Server();
        // Publishes the address and the songs; the next line replaces the empty list with the body
        // under test.
        MusicWorld.Publish(server, "", Served(cached));
        server.Serve(MusicWorld.ListPath, Answer.Bytes(body));
        using var w = new MusicWorld(server, root.Path);

        w.Enter("Game");
        Assert.True(w.RunUntil(() => w.Plays.Count >= 2), what);

        // The fetch is reported as failed, yet the cached list is unchanged and its songs play in
        // full rounds.
        Assert.Equal(RadioStation.Failed, w.Radio.listStatus);
        Assert.Equal(List(cached), File.ReadAllText(Path.Combine(w.SongsFolder, SongCache.ListFile)));
        AssertRounds(w.Played, 2, 1);
    }

    public static TheoryData<string> BadDownloads => new() { "cut off", "not audio", "missing" };

    [Theory]
    [MemberData(nameof(BadDownloads))]
    public void A_song_download_that_is_cut_off_or_no_audio_is_not_kept(string how)
    {
        using var server = TestCertificate.Server();
        var song = Songs[0];
        // No song is passed, so the only answer under the song's path is the bad one set next.
        MusicWorld.Publish(server, song.Line + "\n");
        server.Serve(MusicWorld.SongsPath + song.File, how switch
        {
            "cut off" => Answer.Broken(),
            "not audio" => Answer.Text("<html><body>Moved</body></html>"),
            _ => Answer.Status(404),
        });
        using var w = new MusicWorld(server);

        w.Enter("Game");
        // The list names just this song, so there is no other to fall back on and the player's own
        // status has to show the failure.
        Assert.True(w.RunUntil(() => w.Radio.status == RadioStation.Failed, maxGameSeconds: 30));

        Assert.Empty(w.Plays);
        // The list itself was good and is kept; no part of the song may remain, or a later run
        // would take it for a cached copy.
        Assert.Equal(new[] { Path.Combine(SongCache.FolderName, SongCache.ListFile) }, w.DataFiles());
    }

    [Fact]
    public void A_cached_song_that_does_not_load_is_fetched_again_and_replaced()
    {
        using var root = new MusicFolder();
        var song = Songs[2];
        // FillCache inverts these bytes like any song, so the cache reads back plain text that is
        // no audio.
        MusicWorld.FillCache(root.Path, song.Line + "\n", (song.File, Encoding.ASCII.GetBytes("half a song")));
        using var server = TestCertificate.Server();
        MusicWorld.Publish(server, song.Line + "\n", song.Served);
        using var w = new MusicWorld(server, root.Path);

        w.Enter("Game");
        Assert.True(w.RunUntil(() => w.Plays.Count >= 2));

        Assert.Equal(new[] { song.Name, song.Name }, w.Played);
        // One request for two plays: the first play needed the download, and the second used the
        // copy that replaced the broken one.
        Assert.Single(server.RequestsTo(MusicWorld.SongsPath + song.File));
        Assert.Equal(song.Bytes, w.CachedSong(song.File));
    }

    [Fact]
    public void With_the_music_off_a_loaded_song_waits_and_starts_from_its_beginning_once_the_volume_is_raised()
    {
        using var root = new MusicFolder();
        MusicWorld.FillCache(root.Path, Songs[0].Line + "\n", Songs[0].Served);
        // With no server the song can only come from the cache.
        using var w = new MusicWorld(null, root.Path);
        UISettings.volumeBG = 0;

        w.Enter("Settings");
        // The player shows this status while a song is loaded and waiting to start, even when it
        // came from the cache.
        Assert.True(w.RunUntil(() => w.Radio.status == RadioStation.Downloading));
        // Well past the three-second pause, so only the zero volume can be holding the song back.
        w.RunFor(10);
        Assert.Empty(w.Plays);

        UISettings.volumeBG = 0.6f;
        double raised = w.Time;
        // The bound is the three-second pause plus a little, so the song must start within one
        // pause of the volume being raised.
        Assert.True(w.RunUntil(() => w.Plays.Count == 1, maxGameSeconds: 3.1));
        Assert.InRange(w.Plays[0].Time - raised, 0, 3.1);
        Assert.Equal(0.3f, w.Plays[0].Volume, 3);
        // One frame into the song.
        Assert.InRange(w.Radio.Speaker!.Time, 0, 0.05f);
    }
}
