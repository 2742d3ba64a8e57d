/*
 * Leaves a Freecell table and returns to it with another card set chosen in between. The harness
 * plays one move, hides the table, changes the settings and comes back. The same dealer must then
 * show the same saved text, with only the materials exchanged. An undo at the end shows that the
 * recorded step outlived the absence.
 */
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Freecell;
using Pelloran.Game.Shell;
using static Pelloran.Game.Tests.Freecell.FreecellHarness;
using static Pelloran.Game.Tests.Freecell.FreecellLayout;

namespace Pelloran.Game.Tests.Freecell;

public sealed class SceneTests
{
    private const int Hearts = 2, Clubs = 3;

    [Fact]
    public void Leaving_hides_the_table_and_coming_back_shows_the_same_game_in_the_new_card_set_with_its_undo()
    {
        var h = new FreecellHarness().Restore(new FreecellLayout().Column(0, Of(9, Clubs)).Column(3, Of(6, Hearts)).Text());
        h.MoveOnto(Card(6, Hearts), FreeCell(3));
        h.Settle();
        string game = h.SavedText;
        var dealer = h.Dealer;

        h.Leave();
        Assert.All(Records, r => Assert.False(r.card!.ActiveSelf));
        // Slots are hidden one by one like the cards, so both lists are checked.
        Assert.All(CreateCardsFreecell.BasesArray, s => Assert.False(s!.ActiveSelf));

        // Card set 3 of the mobile bank chosen meanwhile.
        UISettings.selectionSet = 3;
        UISettings.mobileCardset = true;
        h.ComeBack();
        Assert.Same(dealer, h.Dealer);
        Assert.All(Records, r => Assert.True(r.card!.ActiveInHierarchy));
        Assert.Equal(game, h.SavedText);
        var bank = Cards.Current(h.Runtime)!;
        Assert.Equal(Cards.MobileBankName, bank.GameObject.Name);
        foreach (var record in Records)
        {
            var renderer = record.card!.GetComponent<MeshRenderer>()!;
            // Material 0 of a card is its back and material 1 its face, chosen by suit and rank.
            Assert.Same(bank.Back(3), renderer.GetMaterial(0));
            Assert.Same(bank.Face(3, record.suite, record.number), renderer.GetMaterial(1));
        }
        for (int i = 0; i < CreateCardsFreecell.SlotCount; i++)
        {
            var renderer = Slot(i).GetComponent<MeshRenderer>()!;
            // Foundations come first and take the base picture of their suit, so slot 2 takes
            // number 3. Free cells and columns, from slot 4 on, share picture 0.
            var expected = bank.Base(3, i < CreateCardsFreecell.FirstFreeCell ? i + 1 : 0);
            Assert.Same(expected, renderer.GetMaterial(0));
            Assert.Same(expected, renderer.GetMaterial(1));
        }
        Assert.Equal("", h.Dealer.initialGame);

        // The step taken before leaving is still there to undo.
        h.Undo();
        h.Settle();
        Assert.Same(TableauSlot(3).Transform, Card(6, Hearts).Transform.Parent);
    }
}
