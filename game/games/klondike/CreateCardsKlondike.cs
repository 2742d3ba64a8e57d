using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Games.Klondike;

/// <summary>
/// The Klondike dealer: seven columns of one to seven cards, only the top one face up, with the rest on
/// the draw stock; it keeps low cards from lying buried, and auto-play chains from one card to the next.
/// </summary>
public sealed class CreateCardsKlondike : DrawStockDealer<CreateCardsKlondike, ControlCardKlondike>
{
    public const string Word = "Klondike";

    public const int Slots = 12;
    public const int Columns = 7;

    public override string VariantWord => Word;

    protected override int SlotCount => Slots;

    protected override bool RemovesStaleCards => true;

    /// <summary>The seven empty tableau slots, as a deal and a restore make them.</summary>
    internal GameObject MakeTableauSlot(int column) => MakeTableauSlot(FirstTableauSlot + column, column);

    // ------------------------------------------------------------------ shuffle and deal

    protected override void ShuffleAndDeal()
    {
        ShuffleByMovingCards();
        Deal();
    }

    private void Deal()
    {
        dealnum = CardCount - 1;
        for (int c = 0; c < Columns; c++)
        {
            Transform below = MakeTableauSlot(c).Transform;
            for (int i = 0; i <= c; i++)
            {
                if (c >= 2 && i < c - 1) KeepLowCardsUp();
                var record = CardsArray[dealnum];
                var card = record.card!;
                card.Transform.Position = new Vector3(ColumnX(c), (i + 2) * 0.05f, TableauZ - i);
                card.SendMessage("MakeFlipable", true);
                card.SendMessage("MakePlaying", true);
                card.Transform.SetParent(below, keepWorldPose: true);
                if (i == c)
                {
                    card.Transform.Rotate(Vector3.UnitY, 180f, Space.Self);
                    card.SendMessage("MakeLast", true);
                    card.SendMessage("MakeFlipable", false);
                }
                card.Layer = CardLayers.Table;
                below = card.Transform;
                dealnum--;
            }
        }

        ClearStockAndUndo();
        for (int i = 0; i <= dealnum; i++) DeckArray.Push(CardsArray[i]);

        PlaySound(intro, DealPitch());
        UISettings.startNewGame = false;
        Stock!.Restack();
        initDone = true;
        initialGame = GetGameState();
    }

    /// <summary>
    /// No ace or two lies buried face down deep in a column: when one comes up for such a place it is
    /// swapped with a higher card from the part of the deck not dealt yet.
    /// </summary>
    private void KeepLowCardsUp()
    {
        if (CardsArray[dealnum].number > 2) return;
        var random = Runtime.GameRandom;
        int k;
        do k = random.Range(0, dealnum);
        while (CardsArray[k].number < 3);
        (CardsArray[k], CardsArray[dealnum]) = (CardsArray[dealnum], CardsArray[k]);
    }

    /// <summary>A finishable deal could not be fetched: deal a shuffled game on the table already built.</summary>
    protected internal override void DealAfterFailedFetch()
    {
        UISettings.finishable = false;
        ShuffleAndDeal();
        FinishSetUp();
    }

    // ------------------------------------------------------------------ auto-play

    public override void AutoPlay() => AutoPlayToFoundations(Foundation, MayGoUp);

    // ------------------------------------------------------------------ saved game

    public override string GetGameState() => KlondikeSavedGame.Write();

    protected override void ReadSavedGame(string text)
    {
        KlondikeSavedGame.Read(this, text);
        FinishRestore();
    }
}
