/*
 * Covers leaving the game screen and coming back, and quitting in the middle of a redeal. Both
 * tests deal from a fixed seed and compare the saved text before and after; the first also
 * compares the materials on cards and slots with those of the current card bank.
 */
using Pelloran.Game.Games.Common;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Cruel;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using static Pelloran.Game.Tests.Cruel.CruelHarness;

namespace Pelloran.Game.Tests.Cruel;

public sealed class SceneTests
{
    [Fact]
    public void Coming_back_shows_the_same_game_in_the_new_card_set_and_no_longer_uploads_it()
    {
        var h = new CruelHarness(seed: 3).Enter();
        h.Settle();
        // Checked here so that the empty value after coming back proves a change.
        Assert.NotEqual("", h.Dealer.initialGame);
        string game = h.SavedText;
        var dealer = h.Dealer;

        h.Leave();
        Assert.All(Records, r => Assert.False(r.card!.ActiveSelf));
        Assert.All(CreateCardsCruel.BasesArray, b => Assert.False(b!.ActiveSelf));
        UISettings.selectionSet = 4;
        h.ComeBack();
        h.Settle();

        Assert.Same(dealer, h.Dealer);
        Assert.Equal(game, h.SavedText);
        var bank = Cards.Current(h.Runtime)!;
        // Cards and foundations show the set in material 1, the redeal slot in material 0.
        foreach (var record in Records)
            Assert.Same(bank.Face(4, record.suite, record.number), record.card!.GetComponent<MeshRenderer>()!.GetMaterial(1));
        Assert.Same(bank.Base(4, 0), RedealSlot.GetComponent<MeshRenderer>()!.GetMaterial(0));
        Assert.Same(bank.Base(4, 3), Slot(3).GetComponent<MeshRenderer>()!.GetMaterial(1));
        Assert.Equal("", h.Dealer.initialGame);
    }

    [Fact]
    public void A_quit_during_a_redeal_keeps_the_game_saved_before_it()
    {
        var h = new CruelHarness(seed: 3).Enter();
        h.Settle();
        h.ClickRedeal();
        // The save is read one frame after the click. The quit comes while the deal still runs and
        // must leave that text as it is.
        h.Host.Frame();
        string beforeRedeal = h.Preferences.GetString("SavedGame");
        Assert.EndsWith("|47|Cruel", beforeRedeal);
        h.Host.Frame(20);
        Assert.True(CreateCardsCruel.dealing);
        h.Runtime.Quit();
        Assert.Equal(beforeRedeal, h.Preferences.GetString("SavedGame"));
    }
}
