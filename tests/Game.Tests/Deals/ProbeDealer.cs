using System.Collections;
using System.Numerics;
using System.Text;
using Pelloran.Engine.Core;
using Pelloran.Game.Games.Common;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;

namespace Pelloran.Game.Tests.Deals;

/// <summary>
/// The smallest game on the shared dealer machinery, standing in for the games that, unlike Klondike,
/// deal nothing of their own when a finishable deal cannot be fetched: one slot and four cards stacked on
/// it, restored from "number,suit|" records. It counts its auto-play steps.
/// </summary>
public sealed class ProbeDealer : CardDealerBase<ProbeDealer, ProbeCard>
{
    public const string Word = "Freecell";
    public const int CardCount = 4;

    public static readonly Template Card = CardTemplates.Card<ProbeCard, ProbeDealer>("Card " + Word);
    public static readonly Template Base = CardTemplates.Slot<ProbeCard, ProbeDealer>("Base " + Word);

    /// <summary>Whether a fetched deal is followed by auto-play, as in most games, or not, as in Spider and Tripeak.</summary>
    public static bool autoPlaysAfterFetch = true;

    public static int autoPlaySteps;

    /// <summary>The dealer template; the "Game" scene of a test makes it in place of the Freecell dealer.</summary>
    public static readonly Template Dealer = new(Word, obj =>
    {
        CardTemplates.AddDealerSpeaker(obj);
        var dealer = obj.AddComponent<ProbeDealer>();
        dealer.CardSample = Card;
        dealer.BaseSample = Base;
    });

    public static Vector3 StackedAt(int i) => new(14, (i + 1) * 0.025f, 19);

    /// <summary>The text a restore reads: each card's number and suit, then the word.</summary>
    public static string Text(params (int Number, int Suite)[] cards) =>
        string.Concat(cards.Select(c => $"{c.Number},{c.Suite}|")) + Word;

    public override string VariantWord => Word;

    protected internal override bool AutoPlaysAfterFetchedDeal => autoPlaysAfterFetch;

    /// <summary>Auto-play here starts only after a fetched deal, so the tests count exactly those steps.</summary>
    protected override bool AutoPlaysAfterSetUp => false;

    protected override void BuildTable()
    {
        var faceUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        BasesArray = new List<GameObject?> { MakeBase(new Vector3(14, 0, 19), faceUp, 0) };
        CardsArray = new List<CardClass>();
        for (int i = 0; i < CardCount; i++)
        {
            var record = new CardClass { number = i + 1, suite = 1, color = CardClass.ColorOf(1) };
            CardsArray.Add(record);
            MakeCard(record, StackedAt(i), faceUp);
        }
    }

    /// <summary>The cards stay stacked as they were made.</summary>
    protected override void ShuffleAndDeal()
    {
        initDone = true;
        UISettings.startNewGame = false;
        initialGame = GetGameState();
    }

    public override string GetGameState()
    {
        var sb = new StringBuilder();
        foreach (var c in CardsArray) sb.Append(c.number).Append(',').Append(c.suite).Append('|');
        return sb.Append(Word).ToString();
    }

    protected override void ReadSavedGame(string text)
    {
        var items = new SavedGameItems(text);
        for (int i = 0; i < CardCount; i++)
        {
            var fields = items.Record(i, 2);
            CardsArray[i].number = SavedGameText.ParseInt(fields[0], $"card {i}");
            CardsArray[i].suite = SavedGameText.ParseInt(fields[1], $"card {i}");
        }
        UISettings.savedGame = "";
        initDone = true;
        UISettings.startNewGame = false;
    }

    protected override bool IsWon() => false;

    protected override void UndoStep(bool stockStep, int length)
    {
    }

    protected override IEnumerator StockDeal()
    {
        dealing = false;
        yield break;
    }

    public override void AutoPlay() => autoPlaySteps++;
}
