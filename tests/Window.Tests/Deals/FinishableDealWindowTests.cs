/*
 * Runs a new Klondike game against a local DealServer and follows the fetch from request to laid
 * cards. The server notes the request at once but holds its answer back, which gives the test time
 * to see the table still undealt. Settings, device id and options are process-wide statics, so
 * they are set before the window loads the game scene. Afterwards the form that was sent and the
 * cards on the table are compared with what the test supplied.
 */
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Tests.Platform;
using Pelloran.Game;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Scenes;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Klondike;
using Pelloran.Window.Tests.Support;
using Xunit.Abstractions;
using static Pelloran.Game.Tests.Klondike.KlondikeLayout;

namespace Pelloran.Window.Tests.Deals;

/// <summary>A new Klondike game with the finishable option on, its deal fetched from a stand-in deal server.</summary>
public sealed class FinishableDealWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;
    private const string DeviceId = "5b7c0e1f2a3d4c5b6a79880f1e2d3c4b5a697887";
    /// <summary>
    /// Reaches the game through the settings text and the expected hash through Md5Sum, so both
    /// sides follow a change made here.
    /// </summary>
    private const string HashWord = "tarnwick";

    private readonly TempFolder folder = new("pelloran-deals-");

    public void Dispose()
    {
        // Other tests in this process share these statics, and Dispose runs after a failed test
        // too.
        SettingsFile.Current = new SettingsFile();
        DeviceInfo.ResetOverrides();
        folder.Dispose();
    }

    /// <summary>An opening deal as the server keeps them: seven columns, a face-up card on each, 24 in the stock.</summary>
    private static string OpeningDeal() => new KlondikeLayout()
        .Column(0, 0, Of(13, Spades))
        .Column(1, 1, Of(4, Clubs), Of(12, Hearts))
        .Column(2, 2, Of(9, Diamonds), Of(3, Spades), Of(11, Clubs))
        .Column(3, 3, Of(6, Hearts), Of(8, Clubs), Of(5, Spades), Of(10, Diamonds))
        .Column(4, 4, Of(7, Spades), Of(13, Hearts), Of(3, Diamonds), Of(10, Clubs), Of(9, Spades))
        .Column(5, 5, Of(12, Diamonds), Of(4, Hearts), Of(11, Spades), Of(6, Clubs), Of(5, Diamonds), Of(8, Hearts))
        .Column(6, 6, Of(3, Hearts), Of(10, Spades), Of(5, Clubs), Of(11, Hearts), Of(6, Diamonds), Of(2, Spades), Of(7, Clubs))
        .Text();

    [WindowFact]
    public void A_new_game_with_the_option_on_waits_undealt_for_the_server_and_lays_the_deal_it_sends()
    {
        string deal = OpeningDeal();
        // Has to start first: its port is picked by the system, so RootUrl is known only once it
        // listens.
        using var server = new DealServer(deal, TimeSpan.FromSeconds(1.5));
        // Comes before the assignments below, so that whatever it resets cannot undo them.
        ClassWideState.ResetAll();
        Log.Quiet = true;
        DeviceInfo.UniqueIdentifier = DeviceId;
        SettingsFile.Current = SettingsFile.Parse($"websiteURL = {server.RootUrl}\nfinishableHashWord = {HashWord}\n");
        UISettings.finishable = true;
        UISettings.autoPlay = false;
        UISettings.savedGame = "";

        using var window = new TestWindow(r =>
        {
            GameSetup.Register(r);
            r.LoadScene(GameScene.Name);
        }, 1280, 720);
        window.Runtime.Preferences = new PreferenceStore(folder.File("prefs.json"));

        // The server queues the form before its pause, so a count of one means the request is in
        // while the deal is still outstanding.
        Assert.True(window.FramesUntil(() => CreateCardsKlondike.Instance != null && server.Asked.Count == 1, 10));
        window.Frames(10);
        // Holds only as long as the frames since the request take less than the server's 1.5
        // seconds.
        Assert.False(CreateCardsKlondike.Instance!.initDone);
        output.WriteLine(window.Screenshot("finishable-1-waiting-for-the-deal").Path);

        Assert.True(window.FramesUntil(() => CreateCardsKlondike.Instance!.initDone, 15), "the deal never arrived");
        window.Frames(60);
        output.WriteLine(window.Screenshot("finishable-2-fetched-deal").Path);

        // Field order is part of the check, as the server keeps the fields in the order sent.
        Assert.Equal(new[] { "hash", "mac", "game" }, server.Asked[0].Select(f => f.Key));
        // The hash is the MD5 sum of the device id directly followed by the hash word.
        Assert.Equal(new[] { Md5.Md5Sum(DeviceId + HashWord), DeviceId, "Klondike" }, server.Asked[0].Select(f => f.Value));
        Assert.True(UISettings.finishable);
        Assert.Equal("", CreateCardsKlondike.Instance!.initialGame);
        // In OpeningDeal the king of spades is the only card of column 0, so its parent must be
        // the slot itself; this ties the table to the deal the server sent.
        var king = CreateCardsKlondike.CardsArray.Single(c => c.number == 13 && c.suite == Spades).card!;
        Assert.Same(CreateCardsKlondike.BasesArray[CreateCardsKlondike.FirstTableauSlot]!.Transform, king.Transform.Parent);
        // The columns take 1 + 2 + ... + 7 = 28 cards, and 52 - 28 = 24.
        Assert.Equal(24, CreateCardsKlondike.DeckArray.Count);
    }
}
