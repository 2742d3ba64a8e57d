/*
 * Checks dealing from the stock to the waste, by click and by key, and the states in which a
 * request is refused or comes to nothing. A request raises dealRequested or dealing, and Settle
 * lets the deal finish. A finished deal moves one record from DeckArray to HelperArray, hangs its
 * card on the former waste top and adds one step to MovesArray. Counting stock cards and steps
 * therefore shows whether a request took effect.
 */
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Tripeak;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Tripeak.TripeakHarness;
using static Pelloran.Game.Tests.Tripeak.TripeakLayout;

namespace Pelloran.Game.Tests.Tripeak;

public sealed class StockTests
{
    [Fact]
    public void A_stock_click_deals_the_top_card_face_up_onto_the_waste_top()
    {
        var h = new TripeakHarness(seed: 3).Enter();
        h.Settle();
        var top = WasteTop;
        // In a fresh deal card 22 tops the stock, so it is the one dealt next.
        var dealt = Records[22];
        // Clears what was played so far, so that the count at the end covers this deal alone.
        h.ForgetSounds();

        h.ClickStock();
        // Either flag will do, since the request may or may not have been taken up yet.
        Assert.True(CreateCardsTripeak.dealing || CreateCardsTripeak.dealRequested);
        h.Settle();

        var card = dealt.card!;
        var b = Behaviour(card);
        Assert.Equal(22, CreateCardsTripeak.DeckArray.Count);
        Assert.Same(dealt, CreateCardsTripeak.HelperArray.Peek());
        Assert.Same(top.Transform, card.Transform.Parent);
        Assert.Same(card, WasteTop);
        Assert.True(FaceUp(card));
        Assert.True(b.playing && b.thebase && b.thelast);
        Assert.False(Behaviour(top).thelast);
        Assert.Equal(CardLayers.Stock, card.Layer);
        VectorAssert.Near(top.Transform.Position + new System.Numerics.Vector3(0, ControlCardTripeak.WasteGap, 0), card.Transform.Position, 0.002f);
        Assert.True(CreateCardsTripeak.MovesArray.Single());
        Assert.Equal(1, h.PlaysOf("Card Flip"));
    }

    [Theory]
    [InlineData("space")]
    [InlineData("return")]
    public void A_deal_key_deals_one_card_as_a_stock_click_does(string key)
    {
        var h = new TripeakHarness().Restore(new TripeakLayout()
            .Waste(Of(4, 1)).Stock(Of(9, 2), Of(8, 2), Of(7, 2), Of(6, 2), Of(5, 2)).RestOnWaste().Text());
        h.Settle();
        string before = h.SavedText;
        h.Tap(key);
        h.Settle();
        Assert.Same(Card(9, 2), WasteTop);
        Assert.Equal(4, CreateCardsTripeak.DeckArray.Count);
        Assert.True(CreateCardsTripeak.MovesArray.Single());
        // Like a click, the key saves the table as it was when the deal was asked for.
        Assert.Equal(before, h.Preferences.GetString("SavedGame"));
    }

    /// <summary>
    /// Before brings about the state that blocks the key and After ends it. Dealt is how many cards
    /// leave the stock in all, counting a deal that Before itself started.
    /// </summary>
    public sealed record KeyGate(string Name, Action<TripeakHarness> Before, Action<TripeakHarness> After, int Dealt)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<KeyGate> KeyGates() => new()
    {
        new("another screen shows", h => h.Leave(), h => h.ComeBack(), 0),
        new("a card is held", h => h.Press(PeakCard(3, 0)), h => h.Release(), 0),
        new("a deal runs", h => h.ClickStock(), _ => { }, 1),
    };

    [Theory]
    [MemberData(nameof(KeyGates))]
    public void A_deal_key_does_nothing_while(KeyGate gate)
    {
        var h = new TripeakHarness(seed: 5).Enter();
        h.Settle();
        gate.Before(h);
        // Counted after Before, because a running deal may already have opened its step.
        int steps = CreateCardsTripeak.MovesArray.Count;
        h.Tap("space");
        Assert.Equal(steps, CreateCardsTripeak.MovesArray.Count);
        gate.After(h);
        h.Settle();
        Assert.Equal(23 - gate.Dealt, CreateCardsTripeak.DeckArray.Count);
        // Every card holds one undo frame per step: none when nothing was dealt, one after the
        // single deal.
        Assert.All(Records, r => Assert.Equal(CreateCardsTripeak.MovesArray.Count, Behaviour(r.card!).undoFrames.Count));
    }

    [Fact]
    public void With_the_stock_empty_a_deal_key_deals_nothing_and_opens_no_step()
    {
        var h = new TripeakHarness().Restore(new TripeakLayout().Waste(Of(4, 1)).RestOnWaste().Text());
        h.Settle();
        var before = h.SavedText;
        h.Tap("space");
        // The key is accepted even though the stock is empty; it is the deal itself that then ends
        // without a step.
        Assert.True(CreateCardsTripeak.dealRequested || CreateCardsTripeak.dealing);
        h.Settle();
        Assert.Empty(CreateCardsTripeak.MovesArray);
        Assert.Equal(before, h.SavedText);
    }

    [Fact]
    public void A_stock_click_during_a_deal_does_nothing()
    {
        var h = new TripeakHarness(seed: 3).Enter();
        h.Settle();
        h.ClickStock();
        h.Host.RunUntil(() => GameController.animating, 1f);
        // Chosen once the deal is animating, from the cards still in DeckArray at that moment.
        var second = h.StockTarget();
        h.Click(second);
        h.Settle();
        // One card gone and one step show that the second click was dropped, not queued until the
        // deal had ended.
        Assert.Equal(22, CreateCardsTripeak.DeckArray.Count);
        Assert.Single(CreateCardsTripeak.MovesArray);
    }
}
