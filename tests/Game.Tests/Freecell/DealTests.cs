using System.Numerics;
using Pelloran.Engine.Physics;
using Pelloran.Game.Games.Freecell;
using Pelloran.Game.Shell;
using Pelloran.Game.Tests.Tables;
using static Pelloran.Game.Tests.Freecell.FreecellHarness;

namespace Pelloran.Game.Tests.Freecell;

public sealed class DealTests
{
    [Fact]
    public void A_shuffled_deal_lays_eight_columns_face_up_from_the_end_of_the_deck()
    {
        var h = new FreecellHarness(seed: 3).Enter();
        string dealt = h.SavedText;

        Assert.Equal(new[] { 7, 7, 7, 7, 6, 6, 6, 6 }, Enumerable.Range(0, 8).Select(c => Column(c).Count));
        Assert.All(Records, r => Assert.True(FaceUp(r.card!)));
        Assert.All(Records, r => Assert.True(r.card!.GetComponent<Rigidbody>()!.IsKinematic));
        // The deal takes the deck from its end: column 0 holds records 51 down to 45, column 7 ends with record 0.
        Assert.Equal(Enumerable.Range(45, 7).Reverse().Select(i => Records[i].card), Column(0));
        Assert.Same(Records[0].card, Column(7)[^1]);
        VectorAssert.Near(new Vector3(12.75f, 0.35f, 9.5f), Column(0)[^1].Transform.Position);
        Assert.All(Enumerable.Range(0, 8), c => Assert.True(Behaviour(Column(c)[^1]).thelast));

        // The free cells over the first four columns, the foundations of suits 1 to 4 over the last four.
        for (int k = 0; k < 4; k++) VectorAssert.Near(new Vector3(12.75f + 2.2f * k, 0, 19), FreeCell(k).Transform.Position);
        for (int s = 1; s <= 4; s++) VectorAssert.Near(new Vector3(12.75f + 2.2f * (3 + s), 0, 19), FoundationSlot(s).Transform.Position);
        for (int c = 0; c < 8; c++) VectorAssert.Near(new Vector3(12.75f + 2.2f * c, 0, 15.5f), TableauSlot(c).Transform.Position);
        Assert.Equal(4, CreateCardsFreecell.emptybases);
        Assert.Equal(0, CreateCardsFreecell.elasticCounter);
        Assert.Equal(dealt, h.Dealer.initialGame);
        Assert.False(UISettings.startNewGame);
        Assert.InRange(h.Audio.Plays.Single(p => p.Clip == "Deal Riffle").Pitch, 0.75f, 1.5f);

        // The same seed deals the same game, another seed another.
        Assert.Equal(dealt, new FreecellHarness(seed: 3).Enter().SavedText);
        Assert.NotEqual(dealt, new FreecellHarness(seed: 4).Enter().SavedText);
    }
}
