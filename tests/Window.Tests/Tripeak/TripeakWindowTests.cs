/*
 * Plays two games with simulated input and reads the results from static state on
 * CreateCardsTripeak, ControlCardTripeak and GameOver. Each test opens a TripeakWindow on a
 * preferences file in a temporary folder, one with an empty saved game and one with a prepared
 * layout. Input, frames and checks alternate, because input only takes effect once the window has
 * run frames.
 */
using Pelloran.Engine.Tests.Platform;
using System.Numerics;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Tripeak;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tripeak;
using Pelloran.Window.Tests.Support;
using Xunit.Abstractions;
using static Pelloran.Game.Tests.Tripeak.TripeakLayout;

namespace Pelloran.Window.Tests.Tripeak;

/// <summary>Tripeak in a real window, played with the pointer and the keyboard, looked at in screenshots.</summary>
public sealed class TripeakWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so neither test sees the preferences the other
    /// one saved.
    /// </summary>
    private readonly TempFolder folder = new("pelloran-tripeak-");

    private string Preferences => folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    private static ControlCardTripeak Behaviour(Engine.Core.GameObject card) => card.GetComponent<ControlCardTripeak>()!;

    [WindowFact]
    public void A_player_plays_a_peak_card_onto_the_waste_deals_from_the_stock_and_undoes_the_deal()
    {
        using var t = new TripeakWindow(Preferences, "");
        t.Settle();
        output.WriteLine(t.Screenshot("tripeak-1-deal"));

        // Deal until a face-up peak card fits the waste top.
        Engine.Core.GameObject? fits = null;
        for (int i = 0; i < 23 && fits == null; i++)
        {
            // Read again on each pass, because every deal puts another card on the waste.
            int top = Behaviour(CreateCardsTripeak.WasteTop()).mynumber;
            fits = CreateCardsTripeak.CardsArray.Select(r => r.card!)
                .FirstOrDefault(c => Behaviour(c).playing && !Behaviour(c).thebase && !Behaviour(c).flipable &&
                                     ControlCardTripeak.Adjacent(Behaviour(c).mynumber, top));
            if (fits != null) break;
            t.Click(t.StockTop());
            t.Settle();
        }
        Assert.NotNull(fits);

        // Held before the drop: once the card is played, WasteTop() returns that card, and the
        // parent check below needs the one beneath it.
        var waste = CreateCardsTripeak.WasteTop();
        var renderer = waste.GetComponent<MeshRenderer>()!;
        t.PointAt(t.VisiblePoint(fits!));
        t.Down();
        Assert.True(ControlCardTripeak.grabbing);
        t.DragTo(t.OnScreen(waste.Transform.Position + new Vector3(0, 0, -0.8f)));
        t.Window.Frames(2);
        Assert.True(ControlCardTripeak.placeable);
        Assert.Equal(Behaviour(fits!).gris, renderer.GetTint(1));
        output.WriteLine(t.Screenshot("tripeak-2-drag-highlight"));
        t.Up();
        t.Settle();
        Assert.Same(waste.Transform, fits!.Transform.Parent);
        output.WriteLine(t.Screenshot("tripeak-3-played"));

        // Count and top card are taken after the play and before the deal, so the checks can tell
        // that exactly this one card moved.
        int stock = CreateCardsTripeak.DeckArray.Count;
        var dealt = CreateCardsTripeak.DeckArray.Peek().card!;
        // The key stays down over two frames, so that a frame runs while it is held.
        Desktop.Xdotool("keydown", "space");
        t.Window.Frames(2);
        Desktop.Xdotool("keyup", "space");
        t.Window.Frames(2);
        t.Settle();
        Assert.Equal(stock - 1, CreateCardsTripeak.DeckArray.Count);
        Assert.Same(dealt, CreateCardsTripeak.WasteTop());
        output.WriteLine(t.Screenshot("tripeak-4-dealt"));

        t.Chord("Control_L", "z");
        t.Settle();
        Assert.Equal(stock, CreateCardsTripeak.DeckArray.Count);
        // The played card is on top again, so the undo took back the deal alone and not the play
        // before it.
        Assert.Same(fits, CreateCardsTripeak.WasteTop());
        output.WriteLine(t.Screenshot("tripeak-5-undone"));
    }

    [WindowFact]
    public void The_last_peak_card_onto_the_waste_blows_the_cards_off_and_shows_the_game_over_picture()
    {
        // Two peak cards remain, a 4 and a 3, over a waste 5. Only 5, 4, 3 runs in neighbouring
        // steps, so the 4 has to go first.
        var oneFromTheWin = new TripeakLayout()
            .Peak(3, 9, Of(4, 1)).Peak(2, 4, Of(3, 3), faceUp: true).OnlyNamedPeaks()
            .Waste(Of(5, 2)).Stock(Of(9, 3), Of(10, 3), Of(11, 3)).RestOnWaste().Text();
        using var t = new TripeakWindow(Preferences, oneFromTheWin);
        t.Settle();
        output.WriteLine(t.Screenshot("tripeak-6-two-left"));

        t.DoubleClick(TripeakWindow.Card(4, 1));
        t.Settle();
        // The 3 is still on the peaks here, so a win reported now would be one card early.
        Assert.False(CreateCardsTripeak.finished);
        t.DoubleClick(TripeakWindow.Card(3, 3));
        Assert.True(t.Window.FramesUntil(() => CreateCardsTripeak.finished, 10), "the win was not found");
        for (int i = 0; i < 12; i++) t.Window.Frames(1);
        output.WriteLine(t.Screenshot("tripeak-7-blast"));
        t.Window.Frames(60);
        Assert.True(GameOver.showGameOver);
        output.WriteLine(t.Screenshot("tripeak-8-won"));
        // The fallback "none" differs from the expected value, so a key that is merely missing
        // does not pass.
        Assert.Equal("", t.Runtime.Preferences.GetString("SavedGame", "none"));
    }
}
