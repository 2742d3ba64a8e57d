using System.Collections;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Games.Freecell;

/// <summary>
/// The Freecell dealer: four foundations and four free cells in the top row, eight columns below, and
/// all 52 cards dealt face up. Each frame it counts the free cells and columns with nothing on them,
/// which decide how long a run may be carried; it tests for the win, runs auto-play and counts the undo
/// steps the cards hold.
/// </summary>
public sealed class CreateCardsFreecell : CardDealerBase<CreateCardsFreecell, ControlCardFreecell>
{
    public const string Word = "Freecell";

    public const int CardCount = 52;
    public const int SlotCount = 16;
    public const int FirstFoundation = 0;
    public const int FirstFreeCell = 4;
    public const int FirstTableauSlot = 8;
    public const int Columns = 8;
    public const int FreeCells = 4;

    /// <summary>The stored colour code of a free cell (the code other games give their stock slot).</summary>
    public const int FreeCellColor = SlotKinds.StockCode;

    /// <summary>The middle of the table lies at this x, between columns 3 and 4.</summary>
    public const float CentreX = 20.45f;

    // The foundations of suits 1..4.
    public static GameObject? base1;
    public static GameObject? base2;
    public static GameObject? base3;
    public static GameObject? base4;

    /// <summary>Distance between columns.</summary>
    public static float spacing;

    /// <summary>How far the rows lie toward the player.</summary>
    public static int offy;

    /// <summary>Free cells and columns with nothing on them; a run may be one card longer than this onto a card.</summary>
    public static int emptybases;

    /// <summary>The undo steps the cards hold: one for every drop since the table was laid.</summary>
    public static int elasticCounter => Ledger.Count;

    static CreateCardsFreecell()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        base1 = base2 = base3 = base4 = null;
        spacing = 2.2f;
        offy = 1;
        emptybases = FreeCells;
    }

    public override string VariantWord => Word;

    /// <summary>A table waiting for its finishable deal takes no card input: nothing on it is dealt yet.</summary>
    public override bool BlocksCardInput => !initDone;

    // ------------------------------------------------------------------ layout

    /// <summary>The eight columns stand evenly about the middle of the table.</summary>
    public static float ColumnX(int column) => CentreX + (column - 3.5f) * spacing;

    public static float TopRowZ => 20f - offy;

    public static float TableauZ => 16.5f - offy;

    /// <summary>Where the j-th card of a column (0 at the bottom) is dealt.</summary>
    public static Vector3 DealtPlace(int column, int j) => new(ColumnX(column), (j + 1) * 0.05f, TableauZ - j);

    /// <summary>Where the i-th card lies before the deal: stacked over free cell 0.</summary>
    public static Vector3 StackedPlace(int i) => new(ColumnX(0), (i + 1) * 0.025f, TopRowZ);

    public static GameObject? FreeCell(int cell) => SlotAt(FirstFreeCell + cell);

    public static GameObject? TableauSlot(int column) => SlotAt(FirstTableauSlot + column);

    /// <summary>The foundation of a suit 1..4: the first four slots of the table.</summary>
    public static GameObject? Foundation(int suite) => suite is >= 1 and <= 4 ? SlotAt(FirstFoundation + suite - 1) : null;

    private static GameObject? SlotAt(int index) => index >= 0 && index < BasesArray.Count ? BasesArray[index] : null;

    // ------------------------------------------------------------------ set-up

    protected override void BeginSetUp() => emptybases = FreeCells;

    /// <summary>A foundation shows its suit; the free cells and the columns show the plain slot.</summary>
    protected override int SlotMaterial(int slot) => slot < FirstFreeCell ? slot + 1 : 0;

    protected override void BuildTable()
    {
        Ledger.Clear();
        BasesArray = Enumerable.Repeat<GameObject?>(null, SlotCount).ToList();
        for (int suite = 1; suite <= 4; suite++)
            BasesArray[FirstFoundation + suite - 1] = MakeSlot(new Vector3(ColumnX(3 + suite), 0, TopRowZ), suite, suite, -1);
        base1 = BasesArray[0];
        base2 = BasesArray[1];
        base3 = BasesArray[2];
        base4 = BasesArray[3];
        for (int k = 0; k < FreeCells; k++)
            BasesArray[FirstFreeCell + k] = MakeSlot(new Vector3(ColumnX(k), 0, TopRowZ), 0, -1, FreeCellColor);

        MakeDeck(StackedPlace, BaseRotation);
        // Every card of this game is in play from the start: there is no stock for it to come from.
        foreach (var record in CardsArray) record.card!.SendMessage("MakePlaying", true);
    }

    /// <summary>The empty slot of a column, as a deal and a restore make it.</summary>
    internal GameObject MakeTableauSlot(int column)
    {
        var slot = MakeSlot(new Vector3(ColumnX(column), 0, TableauZ), 0, -1, SlotKinds.TableauCode);
        BasesArray[FirstTableauSlot + column] = slot;
        return slot;
    }

    // ------------------------------------------------------------------ shuffle and deal

    protected override void ShuffleAndDeal()
    {
        ShuffleByMovingCards();
        Deal();
    }

    /// <summary>Seven cards into each of the first four columns and six into the others, from the end of the deck, all face up.</summary>
    private void Deal()
    {
        dealnum = CardCount - 1;
        for (int c = 0; c < Columns; c++)
        {
            Transform below = MakeTableauSlot(c).Transform;
            int height = c < 4 ? 7 : 6;
            for (int j = 0; j < height; j++)
            {
                var card = CardsArray[dealnum].card!;
                card.Transform.Position = DealtPlace(c, j);
                card.Transform.Rotate(Vector3.UnitY, 180f, Space.Self);
                card.Transform.SetParent(below, keepWorldPose: true);
                card.Layer = CardLayers.Table;
                if (j == height - 1) card.SendMessage("MakeLast", true);
                below = card.Transform;
                dealnum--;
            }
        }
        PlaySound(intro, Runtime.PitchRandom.Range(0.75f, 1.5f));
        UISettings.startNewGame = false;
        initDone = true;
        initialGame = GetGameState();
    }

    // ------------------------------------------------------------------ the frame step

    protected override void BeforeInput() => emptybases = CountEmptyBases();

    /// <summary>Free cells and columns with nothing on them. A card being carried still counts where it came from.</summary>
    public static int CountEmptyBases()
    {
        int n = 0;
        for (int i = FirstFreeCell; i < SlotCount && i < BasesArray.Count; i++)
        {
            var slot = BasesArray[i];
            if (slot != null && GameObject.IsAlive(slot) && CardBody.CountInHierarchy(slot) == 1) n++;
        }
        return n;
    }

    /// <summary>There is no stock and no deal key in this game.</summary>
    protected override void TakeDealKeys()
    {
    }

    public override void StockClick()
    {
    }

    protected override IEnumerator StockDeal()
    {
        dealing = false;
        yield break;
    }

    // ------------------------------------------------------------------ the win

    /// <summary>Won when every foundation holds its slot and thirteen cards.</summary>
    protected override bool IsWon() => FoundationsFull(Foundation);

    // ------------------------------------------------------------------ undo

    /// <summary>The cards undo from their own frames; the dealer has nothing of its own to put back.</summary>
    protected override void UndoStep(bool stockStep, int length)
    {
    }

    /// <summary>The sound climbs with the steps there were before this one: 1.03, 1.02, 1.01 for the last three.</summary>
    protected override float UndoPitch(int stepsLeft) => 1f + 0.01f * (stepsLeft + 1);

    // ------------------------------------------------------------------ auto-play

    /// <summary>Any card lying free goes up: the top of a column or a card in a free cell.</summary>
    public override void AutoPlay() => AutoPlayToFoundations(Foundation, (_, _) => true);

    // ------------------------------------------------------------------ saved game

    public override string GetGameState() => FreecellSavedGame.Write();

    protected override void ReadSavedGame(string text)
    {
        FreecellSavedGame.Read(this, text);
        FinishRestore();
    }

    internal void Reskin(CardClass record) => SkinCard(record);
}
