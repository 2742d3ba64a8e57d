using System.Diagnostics;
using System.Text;
using Pelloran.Engine.Audio;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Platform;
using Pelloran.Game.Music;
using Pelloran.Game.Tests.Web;

namespace Pelloran.Game.Tests.Music;

/// <summary>
/// The music player alone in a fresh headless runtime: a start-up scene holding only the player, bare
/// "Game" and "Settings" scenes, a data folder of its own (hand it to a second world for a second run),
/// the network as the test says and the service host pointing at a stand-in server, or at none.
/// </summary>
internal sealed class MusicWorld : IDisposable
{
    public const string SongsPath = "songs/";
    public const string AddressPath = "audio/spelloranurl.txt";
    public const string ListPath = "audio/pelloransongs.txt";

    // The world's own folder when the test gave none.
    private readonly MusicFolder? ownRoot;

    public MusicWorld(StandInServer? server, string? dataRoot = null,
        NetworkReachability network = NetworkReachability.ReachableViaLocalAreaNetwork)
    {
        ClassWideState.ResetAll();
        DeviceInfo.ResetOverrides();
        DeviceInfo.NetworkReachability = network;
        Log.Quiet = true;
        if (dataRoot == null) ownRoot = new MusicFolder();
        DataRoot = dataRoot ?? ownRoot!.Path;
        DataFolder.Override = DataRoot;
        SettingsFile.Current = SettingsFile.Parse($"serviceSiteURL = {server?.RootUrl ?? ""}\n");
        Host = new HeadlessHost(new RuntimeOptions { GameSeed = 1, PitchSeed = 2, StrictExceptions = true });
        Runtime.RegisterScene("Splash", r => RadioStation.Build(r));
        Runtime.RegisterScene("Game", _ => { });
        Runtime.RegisterScene("Settings", _ => { });
        Runtime.LoadScene("Splash");
        Host.Frame();
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public string DataRoot { get; }

    public string SongsFolder => Path.Combine(DataRoot, SongCache.FolderName);

    public RadioStation Radio => Runtime.ComponentsOf<RadioStation>().Single();

    public double Time => Runtime.Clock.Time;

    /// <summary>The songs started on the player's speaker, oldest first.</summary>
    public List<RecordingAudioDevice.PlayRecord> Plays =>
        ((RecordingAudioDevice)Runtime.Audio).Plays.Where(p => p.Source == RadioStation.ObjectName && !p.OneShot).ToList();

    public List<string> Played => Plays.Select(p => p.Clip).ToList();

    public void Enter(string scene)
    {
        Runtime.LoadScene(scene);
        Host.Frame();
    }

    /// <summary>
    /// Runs frames until the condition holds or a bound of game or real time is reached; before each frame
    /// it lets running requests finish (up to <paramref name="settleMs"/>), so that the quick local server
    /// answers within the frame the game would see it in.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxGameSeconds = 120, int settleMs = 2000)
    {
        var watch = Stopwatch.StartNew();
        double limit = Time + maxGameSeconds;
        while (!condition())
        {
            if (Time > limit || watch.Elapsed.TotalSeconds > 30) return condition();
            Shell.ShellWorld.Settle(settleMs);
            Host.Frame();
        }
        return true;
    }

    public void RunFor(double gameSeconds) => RunUntil(() => false, gameSeconds);

    /// <summary>The cached copy of a song as it was downloaded (the cache keeps it inverted).</summary>
    public byte[] CachedSong(string fileName) => SongCache.Invert(File.ReadAllBytes(Path.Combine(SongsFolder, fileName)));

    /// <summary>Everything in the data folder, as paths relative to it.</summary>
    public string[] DataFiles() =>
        Directory.EnumerateFiles(DataRoot, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(DataRoot, f)).Order().ToArray();

    /// <summary>Puts a song list and songs into the cache, as an earlier run would have left them.</summary>
    public static void FillCache(string dataRoot, string list, params (string File, byte[] Bytes)[] songs)
    {
        var folder = Directory.CreateDirectory(Path.Combine(dataRoot, SongCache.FolderName)).FullName;
        File.WriteAllText(Path.Combine(folder, SongCache.ListFile), list);
        foreach (var (file, bytes) in songs) File.WriteAllBytes(Path.Combine(folder, file), SongCache.Invert(bytes));
    }

    /// <summary>
    /// Publishes a song list on the server, with the download address as our site writes it ("http:",
    /// which the player turns into "https:") and each song under it.
    /// </summary>
    public static void Publish(StandInServer server, string list, params (string File, byte[] Bytes)[] songs)
    {
        server.Serve(AddressPath, Answer.Text($"http://127.0.0.1:{server.Port}/{SongsPath}\n"));
        server.Serve(ListPath, Answer.Bytes(Encoding.UTF8.GetBytes(list)));
        foreach (var (file, bytes) in songs) server.Serve(SongsPath + file, Answer.Bytes(bytes));
    }

    public void Dispose()
    {
        DataFolder.Override = null;
        SettingsFile.Current = new SettingsFile();
        DeviceInfo.ResetOverrides();
        ownRoot?.Dispose();
    }
}
