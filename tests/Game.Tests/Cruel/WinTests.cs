/*
 * Wins a Cruel game by hand and checks what the win sets off. WinByHand restores a table where the
 * king of spades is the one card not yet on a foundation, drops it on its queen and returns the
 * harness. Both tests then run the clock past the win: one checks the flags, the fanfare and the
 * cards flying off, the other which wins start an upload request.
 */
using Pelloran.Engine.Physics;
using Pelloran.Engine.Platform;
using Pelloran.Game.Deals;
using Pelloran.Game.Games.Cruel;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using static Pelloran.Game.Tests.Cruel.CruelHarness;
using static Pelloran.Game.Tests.Cruel.CruelLayout;

namespace Pelloran.Game.Tests.Cruel;

public sealed class WinTests
{
    private const int Spades = 1;

    /// <summary>
    /// The callback runs after the restore and before the winning drop, so the restore cannot
    /// overwrite what it sets and the win already sees it.
    /// </summary>
    private static CruelHarness WinByHand(Action? before = null)
    {
        var h = new CruelHarness().Restore(new CruelLayout().Pile(Of(13, Spades)).RestOnFoundations().Text());
        before?.Invoke();
        h.MoveOnto(Card(13, Spades), Card(12, Spades));
        return h;
    }

    [Fact]
    public void The_last_king_up_wins_and_blows_every_card_off_the_table()
    {
        var h = WinByHand();
        while (GameController.animating || ControlCardCruel.grabbing) h.Host.Frame();
        // Time counts from the frame in which the king is neither held nor moving: the win must
        // still be pending after 0.8 s and declared by 1.2 s.
        h.Host.RunSeconds(0.8f);
        Assert.False(CreateCardsCruel.finished);
        h.ForgetSounds();
        h.Host.RunSeconds(0.4f);

        Assert.True(CreateCardsCruel.finished);
        Assert.True(GameOver.showGameOver);
        Assert.True(UISettings.startNewGame);
        Assert.Equal(1, h.PlaysOf("Win Fanfare"));
        foreach (var record in Records)
        {
            Assert.Same(h.Dealer.Transform, record.card!.Transform.Parent);
            Assert.False(record.card.GetComponent<Rigidbody>()!.IsKinematic);
        }
        h.Host.RunSeconds(0.3f);
        Assert.True(Records.Average(r => r.card!.Transform.Position.Y) > 1f);

        // A won table takes nothing more: no press, no redeal, no undo.
        h.Undo();
        h.Tap("space");
        h.Host.Frame(3);
        Assert.False(ControlCardCruel.grabbing);
        Assert.False(CreateCardsCruel.dealing);
        Assert.Equal(1, h.PlaysOf("Win Fanfare"));
    }

    public sealed record Upload(string Name, int DealLength, bool Finishable, bool Uploads)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Upload> Uploads() => new()
    {
        new("a deal of our own", 2000, false, true),
        new("no deal text: a restored or fetched game", 0, false, false),
        new("the finishable option on", 2000, true, false),
    };

    [Theory]
    [MemberData(nameof(Uploads))]
    public void A_win_uploads_the_opening_deal_only_for_a_game_we_dealt(Upload c)
    {
        var uploads = new List<WebRequest>();
        // The hook is static, so the finally block has to clear it; otherwise requests from later
        // tests would still reach this list.
        WebRequest.RequestStarted = r =>
        {
            if (r.Url.EndsWith(FinishableSettings.UploadPage, StringComparison.Ordinal)) uploads.Add(r);
        };
        try
        {
            var h = WinByHand(() =>
            {
                CreateCardsCruel.Instance!.initialGame = new string('x', c.DealLength);
                UISettings.finishable = c.Finishable;
            });
            h.Host.RunSeconds(1.5f);
            Assert.True(CreateCardsCruel.finished);
            Assert.Equal(c.Uploads ? 1 : 0, uploads.Count);
        }
        finally
        {
            WebRequest.RequestStarted = null;
        }
    }
}
