using System.Diagnostics;
using Pelloran.Engine.Platform;
using Pelloran.Game.Games;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Klondike;
using Pelloran.Game.Tests.Tables;
using Pelloran.Game.Tests.Web;

namespace Pelloran.Game.Tests.Deals;

/// <summary>
/// A table whose deal server is a stand-in on 127.0.0.1 (or none: offline), with a fixed device id and
/// hash word, the finishable option on and every log line captured. Frames run on the headless clock;
/// before each one, running requests get a moment of real time, so a local answer arrives in the frame
/// the game would see it in.
/// </summary>
internal sealed class DealWorld : DealWorld<CreateCardsKlondike, ControlCardKlondike>
{
    public DealWorld(StandInServer? server, Action? settings = null, int seed = 1, double fetchTimeoutSeconds = 10)
        : base(server, s => new KlondikeHarness(seed, settings: s), settings, fetchTimeoutSeconds)
    {
    }

    public new KlondikeHarness Table => (KlondikeHarness)base.Table;
}

/// <summary>The deal server's stand-in and the table of any game, as <see cref="DealWorld"/> has them for Klondike.</summary>
internal class DealWorld<TDealer, TCard> : IDisposable
    where TDealer : CardDealerBase<TDealer, TCard>
    where TCard : CardBehaviourBase<TCard, TDealer>
{
    public const string DeviceId = "5b7c0e1f2a3d4c5b6a79880f1e2d3c4b5a697887";
    public const string HashWord = "tarnwick";

    public static readonly string Hash = Md5.Md5Sum(DeviceId + HashWord);

    public DealWorld(StandInServer? server, Func<Action, TableHarness<TDealer, TCard>> table, Action? settings = null,
        double fetchTimeoutSeconds = 10)
    {
        // The harness starts from a clean, offline state; the deal server and the device come after.
        Table = table(() =>
        {
            UISettings.finishable = true;
            settings?.Invoke();
        });
        Connect(server, fetchTimeoutSeconds);
        Log = Engine.Platform.Log.Capture();
    }

    /// <summary>The fixed device and hash word, and the deal server at the stand-in (or none: offline).</summary>
    public static void Connect(StandInServer? server, double fetchTimeoutSeconds = 10)
    {
        DeviceInfo.UniqueIdentifier = DeviceId;
        SettingsFile.Current = SettingsFile.Parse(
            $"websiteURL = {server?.RootUrl ?? ""}\nfinishableHashWord = {HashWord}\n" +
            $"finishableFetchTimeoutSeconds = {fetchTimeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}\n");
    }

    /// <summary>Ends what <see cref="Connect"/> set up: running requests stop, the settings and device are reset.</summary>
    public static void Disconnect()
    {
        WebRequest.AbortAll();
        SettingsFile.Current = new SettingsFile();
        DeviceInfo.ResetOverrides();
    }

    public TableHarness<TDealer, TCard> Table { get; }

    public LogCapture Log { get; }

    /// <summary>The captured lines holding a text.</summary>
    public string[] LinesWith(string text) => Log.Lines.Where(l => l.Contains(text, StringComparison.Ordinal)).ToArray();

    /// <summary>The game scene makes its Freecell dealer from <paramref name="template"/>: a stand-in for a game built later.</summary>
    public void DealFreecellWith(Engine.Core.Template template)
    {
        UISettings.selectedGame = 1;
        VariantRegistry.StandIn(1, template);
    }

    /// <summary>
    /// Runs frames until the condition holds, bounded in real and in game time; before each frame running
    /// requests get up to <paramref name="settleMs"/> of real time to finish.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double realSeconds = 15, double gameSeconds = 60, int settleMs = 100) =>
        RunUntil(Table.Host, condition, realSeconds, gameSeconds, settleMs);

    /// <summary><see cref="RunUntil(Func{bool}, double, double, int)"/> on any game's table.</summary>
    public static bool RunUntil(Engine.Hosting.HeadlessHost host, Func<bool> condition, double realSeconds = 15,
        double gameSeconds = 60, int settleMs = 100)
    {
        var watch = Stopwatch.StartNew();
        double until = host.Runtime.Clock.Time + gameSeconds;
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds || host.Runtime.Clock.Time > until) return condition();
            var settle = Stopwatch.StartNew();
            while (WebRequest.Pending > 0 && settle.ElapsedMilliseconds < settleMs) Thread.Sleep(1);
            host.Frame();
        }
        return true;
    }

    /// <summary>Runs game time on, letting requests finish as <see cref="RunUntil"/> does.</summary>
    public void RunSeconds(double seconds)
    {
        double until = Table.Runtime.Clock.Time + seconds;
        RunUntil(() => Table.Runtime.Clock.Time >= until - 1e-6, realSeconds: 30, gameSeconds: seconds + 1);
    }

    public void Dispose()
    {
        Log.Dispose();
        Disconnect();
    }
}
