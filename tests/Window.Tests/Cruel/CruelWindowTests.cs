/*
 * Drives Cruel in a real window: a fresh deal, then a move, a redeal and its undo, and finally a
 * win. Each test builds a CruelWindow over its own temporary preferences file and waits for the
 * table to settle before reading it. HelperArray holds the cards of the piles in order, DeckArray
 * fills while a redeal is under way, and a card's transform parent tells what it lies on.
 */
using Pelloran.Engine.Tests.Platform;
using System.Numerics;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Cruel;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Cruel;
using Pelloran.Window.Tests.Support;
using Xunit.Abstractions;
using static Pelloran.Game.Tests.Cruel.CruelLayout;

namespace Pelloran.Window.Tests.Cruel;

/// <summary>Cruel in a real window, played with the pointer and the keyboard, looked at in screenshots.</summary>
public sealed class CruelWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Spades = 1, Hearts = 2, Clubs = 3, Diamonds = 4;

    private readonly TempFolder folder = new("pelloran-cruel-");

    private string Preferences => folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    [WindowFact]
    public void A_new_deal_lies_in_twelve_piles_fanned_to_the_right_with_the_aces_up()
    {
        using var k = new CruelWindow(Preferences, "");
        k.Settle();
        // The four aces start on the foundations, so 52 - 4 = 48 cards are in the piles.
        Assert.Equal(48, CreateCardsCruel.HelperArray.Count);
        // Every card of a pile shows a strip of itself to the pointer, so every rank can be seen and read.
        foreach (var record in CreateCardsCruel.HelperArray) k.VisiblePoint(record.card!);
        output.WriteLine(k.Screenshot("cruel-1-deal"));
    }

    [WindowFact]
    public void A_player_moves_a_card_redeals_and_takes_the_redeal_back()
    {
        var game = new CruelLayout()
            .Foundation(Spades, 3).Foundation(Clubs, 2)
            .Pile(Of(13, Spades), Of(12, Spades), Of(11, Spades), Of(10, Spades))
            .Pile(Of(13, Hearts), Of(12, Hearts), Of(11, Hearts), Of(5, Hearts))
            .Pile(Of(13, Clubs), Of(12, Clubs), Of(11, Clubs), Of(10, Clubs))
            .Pile(Of(13, Diamonds), Of(12, Diamonds), Of(11, Diamonds), Of(6, Hearts)).Text();
        using var k = new CruelWindow(Preferences, game);
        k.Settle();

        // Both cards are the last of their piles, so they lie open, and the five fits on the six
        // as the next lower card of the same suit.
        var five = CruelWindow.Card(5, Hearts);
        var six = CruelWindow.Card(6, Hearts);
        k.PointAt(k.VisiblePoint(five));
        k.Down();
        // Checked before the drag, so a press that missed the card fails here and not later as a
        // wrong parent.
        Assert.True(ControlCardCruel.grabbing);
        k.DragTo(k.OnScreen(six.Transform.Position + new Vector3(0, 0, -0.6f)));
        k.Window.Frames(2);
        // The button is still down: the tint marks the six as a target during the drag, before any
        // move is made.
        Assert.Equal(five.GetComponent<ControlCardCruel>()!.gris, six.GetComponent<MeshRenderer>()!.GetTint(1));
        output.WriteLine(k.Screenshot("cruel-2-drag-highlight"));
        k.Up();
        k.Settle();
        Assert.Same(six.Transform, five.Transform.Parent);
        output.WriteLine(k.Screenshot("cruel-3-moved"));

        // A copy, because the redeal changes the static list; without it the comparisons below
        // could set the list against itself. Order counts, so the same cards in other places are
        // unequal.
        var pileList = CreateCardsCruel.HelperArray.ToList();
        k.Click(CruelWindow.RedealSlot);
        // Ends once cards reach DeckArray or dealing is over, so the wait does not depend on
        // catching the deck while it is filled.
        Assert.True(k.Window.FramesUntil(() => CreateCardsCruel.DeckArray.Count > 0 || !CreateCardsCruel.dealing, 5));
        k.Window.Frames(40);
        output.WriteLine(k.Screenshot("cruel-4-redealing"));
        k.Settle();
        Assert.NotEqual(pileList, CreateCardsCruel.HelperArray);
        output.WriteLine(k.Screenshot("cruel-5-redealt"));

        k.Chord("Control_L", "z");
        k.Settle();
        Assert.Equal(pileList, CreateCardsCruel.HelperArray);
        // One undo takes back the whole redeal and nothing more: the earlier move of the five
        // still stands.
        Assert.Same(six.Transform, five.Transform.Parent);
        output.WriteLine(k.Screenshot("cruel-6-redeal-undone"));
    }

    [WindowFact]
    public void The_last_king_up_blows_the_cards_off_the_table()
    {
        var oneMoveFromTheWin = new CruelLayout().Pile(Of(13, Diamonds)).RestOnFoundations().Text();
        using var k = new CruelWindow(Preferences, oneMoveFromTheWin);
        k.Settle();
        output.WriteLine(k.Screenshot("cruel-7-last-king"));
        k.DoubleClick(CruelWindow.Card(13, Diamonds));
        Assert.True(k.Window.FramesUntil(() => CreateCardsCruel.finished, 10), "the win was not found");
        // Steps single frames so that a picture can be taken in mid-blast, after the thirteenth;
        // the game-over flag is checked only after all ninety.
        for (int i = 0; i < 90; i++)
        {
            k.Window.Frames(1);
            if (i == 12) output.WriteLine(k.Screenshot("cruel-8-blast"));
        }
        Assert.True(GameOver.showGameOver);
        output.WriteLine(k.Screenshot("cruel-9-won"));
        // The fallback differs from the expected text, so a missing key fails: the win must leave
        // SavedGame stored.
        Assert.Equal("", k.Runtime.Preferences.GetString("SavedGame", "none"));
    }
}
