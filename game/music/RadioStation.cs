using System.Collections;
using Pelloran.Engine.Audio;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Game.Analytics;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Music;

/// <summary>
/// The background music of the whole run. Once the start-up screen is left it fetches our song list,
/// plays the songs in random order, none twice before every one has had its turn, at half the music
/// volume, and keeps every song it downloads in the song cache, so a song is fetched once and the
/// cached ones play without a network (a device on mobile data counts as without). It shows nothing
/// and says nothing when something fails: the game simply plays on with less music.
/// </summary>
/// <remarks>
/// Hooks: <see cref="OnCreate"/> (survive scene changes), <see cref="OnStart"/> (starts
/// <see cref="PlaySongs"/>), <see cref="OnUpdate"/> (the volume follows the slider on the settings
/// screen), <see cref="OnQuit"/> (drops a download under way). Three frame tasks do the work:
/// <see cref="PlaySongs"/>, <see cref="GetSongsInfo"/> and <see cref="GetNewSong"/>.
/// </remarks>
public sealed class RadioStation : Component
{
    public const string ObjectName = "Radio Station";

    /// <summary>The first song waits this long (seconds) for the web list before it makes do with the cached one.</summary>
    public const float ListWaitSeconds = 10f;

    /// <summary>A song starts this long (seconds) after its clip is ready.</summary>
    public const float StartDelaySeconds = 3f;

    /// <summary>Songs play at this share of the music volume.</summary>
    public const float VolumeShare = 0.5f;

    /// <summary>A song is a few megabytes: give a slow line time before the download counts as failed.</summary>
    public const double DownloadTimeoutSeconds = 600;

    public const string Loaded = "loaded";
    public const string Failed = "failed";
    public const string Downloading = "downloading";
    public const string Playing = "playing";

    /// <summary>The current song's name; "" before the first.</summary>
    public string song = "";

    /// <summary>The listed length of the current song, seconds.</summary>
    public float tduration;

    /// <summary>"" while a song is being chosen and loaded, then "downloading" (its clip is ready),
    /// "playing", or "failed" when no song could be had.</summary>
    public string status = "";

    /// <summary>The outcome of the web list fetch, kept apart from <see cref="status"/> so that a list
    /// arriving late never disturbs a song on its way: "" while under way, "loaded" or "failed".</summary>
    public string listStatus = "";

    /// <summary>The list lines played in this round.</summary>
    public List<string> playedSongs = new();

    /// <summary>The current song's file name in the cache and on the server.</summary>
    public string songfilename = "";

    /// <summary>The song cache folder.</summary>
    public string songspath = "";

    /// <summary>Play only cached songs (no network but mobile data, or no service host).</summary>
    public bool offline;

    /// <summary>The song list in use; "" until one is had.</summary>
    public string songs = "";

    /// <summary>The address the song files are downloaded from, file name appended.</summary>
    public string theurl = "";

    public string ext = ".mp3";

    /// <summary>The web file holding <see cref="theurl"/>.</summary>
    public string audioURL = "";

    /// <summary>The web song list.</summary>
    public string songsURL = "";

    private AudioSource? speaker;
    private AudioClip? clip;
    private WebRequest? clipRequest;
    private SongCache? cache;

    // Its own source, so that the music takes no numbers from the deals' seeded one.
    private readonly RandomSource random = new();

    // Cached songs that would not load; offline they are out of the draw for the rest of the run.
    private readonly HashSet<string> unloadable = new(StringComparer.Ordinal);

    /// <summary>The player's object: the player and its speaker.</summary>
    public static RadioStation Build(Runtime runtime)
    {
        var obj = new GameObject(runtime, ObjectName);
        obj.AddComponent<AudioSource>();
        return obj.AddComponent<RadioStation>();
    }

    /// <summary>The speaker the songs play on.</summary>
    public AudioSource? Speaker => speaker;

    /// <summary>Whether <paramref name="songnumber"/>, a line of the list, has played in this round.</summary>
    public bool played(string songnumber) => playedSongs.Contains(songnumber);

    protected override void OnCreate()
    {
        Runtime.KeepAcrossScenes(GameObject);
        speaker = GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
    }

    protected override void OnStart()
    {
        offline = false;
        cache = SongCache.Open();
        songspath = cache.Folder;
        string site = AnalyticsSettings.ServiceSiteUrl;
        audioURL = site + "audio/spelloranurl.txt";
        songsURL = site + "audio/pelloransongs.txt";
        StartTask(PlaySongs());
    }

    protected override void OnUpdate()
    {
        // The music slider takes effect while it is being moved.
        if (speaker != null && Runtime.ActiveSceneName == SettingsScene.Name) speaker.Volume = UISettings.volumeBG * VolumeShare;
    }

    protected override void OnQuit()
    {
        clipRequest?.Abort();
        clipRequest = null;
    }

    private bool ClipReady => clip != null && speaker != null && speaker.Clip == clip;

    /// <summary>The music loop: wait for the game, get the list, then one song after another.</summary>
    private IEnumerator PlaySongs()
    {
        while (Runtime.ActiveSceneName == SplashScene.Name) yield return Wait.Seconds(1);

        StartTask(GetSongsInfo());
        double asked = Runtime.Clock.Time;
        while (listStatus == "" && Runtime.Clock.Time - asked < ListWaitSeconds) yield return null;

        // Decided once a run: songs are not downloaded over mobile data.
        offline = DeviceInfo.NetworkReachability != NetworkReachability.ReachableViaLocalAreaNetwork
                  || string.IsNullOrWhiteSpace(AnalyticsSettings.ServiceSiteUrl);

        StartTask(GetNewSong());
        while (true)
        {
            while (!(song != "" && ClipReady && status == Downloading))
            {
                // No song could be had: nothing will change for the rest of the run.
                if (status == Failed) yield break;
                yield return null;
            }
            yield return Wait.Seconds(StartDelaySeconds);
            if (UISettings.volumeBG > 0)
            {
                speaker!.Play();
                status = Playing;
                Log.Info($"Music: \"{song}\" plays.");
                // The listed length rules, whatever the clip's own.
                yield return Wait.Seconds(tduration);
                StartTask(GetNewSong());
            }
            // With the music off the song waits, loaded, and the volume is looked at again after the delay.
            yield return null;
        }
    }

    /// <summary>Fetches the download address and the song list; a list with songs in it replaces the cached one.</summary>
    private IEnumerator GetSongsInfo()
    {
        tduration = 0;
        song = "";
        songfilename = "";

        using (var address = WebRequest.Get(audioURL))
        {
            yield return address;
            if (address.Result == WebResult.Success) theurl = address.Text.Trim().Replace("http:", "https:", StringComparison.Ordinal);
        }

        using var list = WebRequest.Get(songsURL);
        yield return list;
        if (list.Result == WebResult.Success && SongList.Parse(list.Text, ext).Count > 0)
        {
            songs = list.Text;
            cache?.StoreList(list.Bytes);
            listStatus = Loaded;
        }
        else
        {
            listStatus = Failed;
        }
    }

    /// <summary>Draws the next song, from the cache when it is there, else from the server, and loads its clip.</summary>
    private IEnumerator GetNewSong()
    {
        status = "";
        if (cache == null)
        {
            status = Failed;
            yield break;
        }
        if (offline || songs == "")
        {
            var cached = cache.ReadList();
            if (cached == null)
            {
                status = Failed;
                yield break;
            }
            songs = cached;
        }

        while (true)
        {
            var next = Draw(SongList.Parse(songs, ext));
            if (next == null)
            {
                status = Failed;
                yield break;
            }
            song = next.Name;
            tduration = next.Duration;
            songfilename = next.FileName;

            byte[]? audio = cache.ReadSong(next.FileName);
            float? length = audio == null ? null : EncodedAudio.Length(audio, ext);
            if (length == null && audio != null)
            {
                // A damaged copy: fetched again when we may, else left out for this run.
                unloadable.Add(next.FileName);
                if (offline) continue;
            }
            if (length == null)
            {
                clipRequest = WebRequest.GetBytes(theurl + Uri.EscapeDataString(next.FileName), DownloadTimeoutSeconds);
                while (!clipRequest.IsDone) yield return Wait.Seconds(0.5f);
                var download = clipRequest;
                clipRequest = null;
                using (download)
                {
                    audio = download.Result == WebResult.Success ? download.Bytes : null;
                    length = audio == null ? null : EncodedAudio.Length(audio, ext);
                }
                // Only a whole song that plays is kept.
                if (length == null)
                {
                    status = Failed;
                    yield break;
                }
                if (cache.StoreSong(next.FileName, audio!)) unloadable.Remove(next.FileName);
            }

            clip = AudioClip.FromEncoded(next.Name, audio!, ext == ".mp3" ? "mp3" : "ogg", length.Value);
            speaker!.Clip = clip;
            speaker.Volume = UISettings.volumeBG * VolumeShare;
            status = Downloading;
            yield break;
        }
    }

    /// <summary>
    /// One song at random from those that may come next: not yet played in this round and, offline,
    /// cached and loadable; it joins the played list. When all have played the round starts again, so
    /// the music never runs dry while there is a song to play. Null when there is none at all.
    /// </summary>
    private Song? Draw(IReadOnlyList<Song> list)
    {
        var playable = list.Where(s => !offline || (cache!.HasSong(s.FileName) && !unloadable.Contains(s.FileName))).ToList();
        if (playable.Count == 0) return null;
        var fresh = playable.Where(s => !played(s.Line)).ToList();
        if (fresh.Count == 0)
        {
            playedSongs.Clear();
            fresh = playable;
        }
        var chosen = fresh[random.Range(0, fresh.Count)];
        playedSongs.Add(chosen.Line);
        // The last of the round: the next draw may bring any song again, this one too.
        if (playable.All(s => played(s.Line))) playedSongs.Clear();
        return chosen;
    }
}
