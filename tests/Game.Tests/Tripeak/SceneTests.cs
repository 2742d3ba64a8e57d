/*
 * Follows one table through leaving and coming back. A stock click first opens one step, then the
 * card set is changed while the table is hidden, and the return must show the same dealer and game
 * with new materials.
 */
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Tripeak;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using static Pelloran.Game.Tests.Tripeak.TripeakHarness;

namespace Pelloran.Game.Tests.Tripeak;

public sealed class SceneTests
{
    [Fact]
    public void Leaving_hides_the_table_and_coming_back_shows_the_same_game_in_the_new_card_set_with_nothing_played()
    {
        var h = new TripeakHarness(seed: 12, settings: () => UISettings.autoPlay = true).Enter();
        h.ClickStock();
        h.Settle();
        string game = h.Skeleton;
        var dealer = h.Dealer;

        h.Leave();
        Assert.All(Records, r => Assert.False(r.card!.ActiveSelf));
        Assert.False(WasteSlot.ActiveSelf);

        UISettings.selectionSet = 4;
        h.ComeBack();
        Assert.Same(dealer, h.Dealer);
        Assert.True(WasteSlot.ActiveInHierarchy);
        Assert.All(Records, r => Assert.True(r.card!.ActiveInHierarchy));
        var bank = Cards.Current(h.Runtime)!;
        foreach (var record in Records)
        {
            var renderer = record.card!.GetComponent<MeshRenderer>()!;
            // Material 0 of a card is its back and material 1 its face; both must come from set 4.
            Assert.Same(bank.Back(4), renderer.GetMaterial(0));
            Assert.Same(bank.Face(4, record.suite, record.number), renderer.GetMaterial(1));
        }
        Assert.Same(bank.Base(4, 0), WasteSlot.GetComponent<MeshRenderer>()!.GetMaterial(1));

        // autoPlay is on, so these seconds give it time to act; the single step left is the stock
        // click's.
        h.Host.RunSeconds(4f);
        Assert.Equal(game, h.Skeleton);
        Assert.Single(CreateCardsTripeak.MovesArray);
    }
}
