/*
 * Plays a Freecell game to its last card and checks when it counts as won. Both tests restore the
 * table of OneMoveFromTheWin and differ in where the king of diamonds goes: home, or into a free
 * cell. The first also follows the win itself through the stored game, the fanfare and the cards'
 * physics.
 */
using Pelloran.Engine.Physics;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Games.Freecell;
using Pelloran.Game.Shell;
using static Pelloran.Game.Tests.Freecell.FreecellHarness;
using static Pelloran.Game.Tests.Freecell.FreecellLayout;

namespace Pelloran.Game.Tests.Freecell;

public sealed class WinTests
{
    private const int Diamonds = 4;

    /// <summary>Every card on its foundation but the king of diamonds, which lies alone in a column.</summary>
    internal static string OneMoveFromTheWin() => new FreecellLayout()
        .Foundation(1, 13).Foundation(2, 13).Foundation(3, 13).Foundation(Diamonds, 12)
        .Column(7, Of(13, Diamonds)).Text();

    [Fact]
    public void The_last_king_home_wins_a_second_later_stores_no_game_and_blows_the_cards_away()
    {
        var h = new FreecellHarness().Restore(OneMoveFromTheWin());
        // A known value is planted so that its clearing can be seen.
        h.Preferences.SetString("SavedGame", "something");
        h.MoveOnto(Card(13, Diamonds), Card(12, Diamonds));
        while (TableState.animating || ControlCardFreecell.grabbing) h.Host.Frame();
        // The card has landed by now. After 0.8 seconds there is no win yet; 0.4 more pass the one
        // second mark.
        h.Host.RunSeconds(0.8f);
        Assert.False(CreateCardsFreecell.finished);
        h.ForgetSounds();
        h.Host.RunSeconds(0.4f);

        Assert.True(CreateCardsFreecell.finished);
        Assert.True(TableState.showGameOver);
        Assert.True(UISettings.startNewGame);
        // The default "none" would show a missing key, so the entry must exist and be empty.
        Assert.Equal("", h.Preferences.GetString("SavedGame", "none"));
        Assert.Equal(1, h.PlaysOf("Win Fanfare"));
        Assert.All(Records, r =>
        {
            Assert.Same(h.Dealer.Transform, r.card!.Transform.Parent);
            var body = r.card.GetComponent<Rigidbody>()!;
            Assert.False(body.IsKinematic);
            Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        });
        h.Host.RunSeconds(0.3f);
        // On the foundations the highest card lies at 0.02 * 13 = 0.26, so an average above 1
        // means that the cards have flown up.
        Assert.True(Records.Average(r => r.card!.Transform.Position.Y) > 1f);

        // A won table takes no press and no undo, and it is won once.
        h.ForgetSounds();
        h.Undo();
        // Asks for another check of the full foundations, which must not win a second time.
        CreateCardsFreecell.checkgame = true;
        h.Host.RunSeconds(1f);
        Assert.Equal(0, h.PlaysOf("Undo Swoosh"));
        Assert.Equal(0, h.PlaysOf("Win Fanfare"));
    }

    [Fact]
    public void Thirteen_cards_on_three_foundations_and_twelve_on_the_fourth_is_no_win()
    {
        var h = new FreecellHarness().Restore(OneMoveFromTheWin());
        h.MoveOnto(Card(13, Diamonds), FreeCell(0));
        h.Settle();
        Assert.False(CreateCardsFreecell.finished);
        Assert.Equal(0, h.PlaysOf("Win Fanfare"));
    }
}
