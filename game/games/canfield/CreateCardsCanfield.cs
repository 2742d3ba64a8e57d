using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Games.Canfield;

/// <summary>
/// The Canfield dealer: a stock with its waste, four foundations that all start at the rank of the first
/// card dealt (shown by a mark beside each), four columns and a reserve of thirteen. Auto-play sends one
/// card at a time up from the base rank.
/// </summary>
public sealed class CreateCardsCanfield : DrawStockDealer<CreateCardsCanfield, ControlCardCanfield>
{
    public const string Word = "Canfield";

    public const int Slots = 9;
    public const int Columns = 4;
    public const int ReserveSize = 13;

    // Where the deal takes its cards from the shuffled list: the starter from the end, then the four
    // columns, then the reserve (its top card at the lowest index); the rest is the stock.
    public const int StarterIndex = 51;
    public const int ReserveTopIndex = 34;
    public const int ReserveBottomIndex = 46;

    /// <summary>How far nearer the player than its foundation a rank mark is laid.</summary>
    public const float RankMarkOffset = 0.8f;

    /// <summary>The base rank: the rank every foundation starts with.</summary>
    public static int firstnumber;

    /// <summary>The rank mark laid beside each foundation.</summary>
    public Template? numbermarkpref;

    /// <summary>The thirteen rank marks' materials, index base rank − 1.</summary>
    public Material[] numbermaterial = Array.Empty<Material>();

    /// <summary>The rank marks' tint per card set, for the normal and for the mobile card sets.</summary>
    public Color[] numberColor = Array.Empty<Color>();

    public Color[] numberColorMobile = Array.Empty<Color>();

    static CreateCardsCanfield()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide() => firstnumber = 1;

    public override string VariantWord => Word;

    protected override int SlotCount => Slots;

    protected override bool RemovesStaleCards => true;

    // ------------------------------------------------------------------ layout

    /// <summary>The reserve lies in the stock's column, a row nearer the player than the columns.</summary>
    public static Vector3 ReservePlace(int i) => new(ColumnX(0) + 0.1f * i, 0.05f * i, TableauZ - offy);

    // ------------------------------------------------------------------ set-up

    /// <summary>The four empty tableau slots, as a deal and a restore make them.</summary>
    internal GameObject MakeTableauSlot(int column) => MakeTableauSlot(FirstTableauSlot + column, 3 + column);

    /// <summary>Coming back to the table: the new card set's faces and mark tint, and a check for an empty column.</summary>
    protected override void Reskin()
    {
        base.Reskin();
        TintRankMarks();
        OpenCheckWindow();
    }

    /// <summary>
    /// Every card starts a delayed check: while it runs an empty column takes the reserve's top card, and a
    /// second in, the dealer looks for a win or an auto-play step.
    /// </summary>
    private static void OpenCheckWindow() => SendToCards("DelayedCheck");

    // ------------------------------------------------------------------ shuffle and deal

    protected override void ShuffleAndDeal()
    {
        ShuffleUniformly();
        KeepStarterRankOutOfReserve(CardsArray, Runtime.GameRandom);
        Deal();
    }

    /// <summary>
    /// A card of the starter's rank below the reserve's top could reach its foundation only once every
    /// reserve card above it is played: each one found there changes places with a card of the stock or
    /// the reserve's top, and the look starts again.
    /// </summary>
    public static void KeepStarterRankOutOfReserve(List<CardClass> cards, RandomSource random)
    {
        int rank = cards[StarterIndex].number;
        for (int p = ReserveTopIndex + 1; p <= ReserveBottomIndex; p++)
        {
            if (cards[p].number != rank) continue;
            int r = random.Range(0, ReserveTopIndex + 1);
            (cards[r], cards[p]) = (cards[p], cards[r]);
            p = ReserveTopIndex;
        }
    }

    private void Deal()
    {
        dealnum = StarterIndex;
        var starter = CardsArray[dealnum];
        ShowBaseRank(starter.number);
        var foundation = Foundation(starter.suite)!;
        LayFaceUp(starter.card!, new Vector3(foundation.Transform.Position.X, 0.05f, TopRowZ), foundation.Transform);
        starter.card!.SendMessage("MakeBase", true);
        starter.card.SendMessage("MakeLast", true);
        dealnum--;
        MakeRankMarks();

        for (int j = 0; j < Columns; j++)
        {
            var slot = MakeTableauSlot(j);
            LayFaceUp(CardsArray[dealnum].card!, new Vector3(slot.Transform.Position.X, 0.05f, TableauZ), slot.Transform);
            dealnum--;
        }

        Transform? below = null;
        for (int i = 0; i < ReserveSize; i++)
        {
            var card = CardsArray[dealnum].card!;
            LayFaceUp(card, ReservePlace(i), below);
            card.SendMessage("MakeHelper", false);
            card.SendMessage("MakeReserve", true);
            below = card.Transform;
            dealnum--;
        }
        CardsArray[ReserveTopIndex].card!.SendMessage("MakeLast", true);

        ClearStockAndUndo();
        for (int i = 0; i <= dealnum; i++) DeckArray.Push(CardsArray[i]);

        PlaySound(intro, DealPitch());
        UISettings.startNewGame = false;
        initDone = true;
        initialGame = GetGameState();
        OpenCheckWindow();
    }

    /// <summary>A card dealt face up in play, below its pile's last object (the bottom of the reserve lies on nothing).</summary>
    private static void LayFaceUp(GameObject card, Vector3 place, Transform? below)
    {
        card.Transform.Position = place;
        card.Transform.Rotate(Vector3.UnitY, 180f, Space.Self);
        card.SendMessage("MakePlaying", true);
        if (below != null) card.Transform.SetParent(below, keepWorldPose: true);
        card.Layer = CardLayers.Table;
    }

    /// <summary>Every foundation starts at the base rank: its slot takes the card of that rank.</summary>
    private static void ShowBaseRank(int rank)
    {
        firstnumber = rank;
        for (int suite = 1; suite <= 4; suite++) Foundation(suite)?.SendMessage("ApplyNumber", rank - 1);
    }

    /// <summary>A mark beside each foundation shows the base rank.</summary>
    private void MakeRankMarks()
    {
        if (numbermarkpref == null || numbermaterial.Length < 13) return;
        TintRankMarks();
        for (int suite = 1; suite <= 4; suite++)
        {
            var foundation = Foundation(suite);
            if (foundation == null) continue;
            var p = foundation.Transform.Position;
            var mark = Runtime.Instantiate(numbermarkpref, p, BaseRotation);
            mark.Transform.Position = new Vector3(p.X, p.Y, p.Z - RankMarkOffset);
            mark.Transform.SetParent(foundation.Transform, keepWorldPose: true);
            mark.GetComponentInChildren<MeshRenderer>()?.SetMaterial(0, numbermaterial[firstnumber - 1]);
            mark.SetActive(true);
        }
    }

    /// <summary>The marks' material is shared by all four: its tint follows the card set.</summary>
    private void TintRankMarks()
    {
        if (numbermaterial.Length < 13 || firstnumber < 1 || firstnumber > 13) return;
        var tints = UISettings.mobileCardset ? numberColorMobile : numberColor;
        int set = UISettings.selectionSet;
        if (set < 0 || set >= tints.Length) return;
        var material = numbermaterial[firstnumber - 1];
        material.Color = tints[set];
        material.SetColor("_TintColor", tints[set]);
    }

    // ------------------------------------------------------------------ auto-play

    /// <summary>The rank a foundation holding <paramref name="bodies"/> bodies (its slot and its cards) takes next.</summary>
    public static int NextRank(int bodies, int baseRank)
    {
        int r = (bodies + baseRank - 1) % 13;
        return r == 0 ? 13 : r;
    }

    /// <summary>
    /// One step: the next card from the base rank up goes to its foundation. The step after it comes from
    /// that card's own delayed check, so auto-play moves one card at a time and runs no chain.
    /// </summary>
    public override void AutoPlay() =>
        AutoPlayToFoundations(Foundation, MayGoUp, bodies => NextRank(bodies, firstnumber), chains: false);

    // ------------------------------------------------------------------ saved game

    public override string GetGameState() => CanfieldSavedGame.Write();

    protected override void ReadSavedGame(string text)
    {
        CanfieldSavedGame.Read(this, text);
        ShowBaseRank(firstnumber);
        MakeRankMarks();
        FinishRestore();
        OpenCheckWindow();
    }
}
