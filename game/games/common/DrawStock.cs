using System.Collections;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Games.Common;

/// <summary>
/// A stock that deals one card or three to a waste: the visible waste cards (left to right, only the
/// rightmost that exists on top), the put-away waste stack below the table, the recycle of the whole
/// waste back onto an empty stock, and the undo of a deal or a recycle with the visible cards each undo
/// step found. The stock itself and the waste stack are the dealer's <c>DeckArray</c> and <c>HelperArray</c>.
/// </summary>
public sealed class DrawStock
{
    /// <summary>How many visible waste cards there are at most.</summary>
    public const int VisibleCount = 3;

    /// <summary>How far the waste stack lies below the table once put away.</summary>
    public const float WasteStackDepth = 4f;

    private readonly Func<Stack<CardClass>> deck;
    private readonly Func<Stack<CardClass>> waste;
    private readonly Transform home;
    private readonly Func<int, float, Vector3> wastePlace;
    private readonly Func<int, Vector3> stockPlace;

    /// <param name="deck">The stock: its top is drawn next.</param>
    /// <param name="waste">The waste stack below the table.</param>
    /// <param name="home">Where cards hang while off the piles (the dealer).</param>
    /// <param name="wastePlace">Where visible waste card 0..2 lies, at a height.</param>
    /// <param name="stockPlace">Where the k-th stock card from the bottom lies.</param>
    public DrawStock(Func<Stack<CardClass>> deck, Func<Stack<CardClass>> waste, Transform home,
        Func<int, float, Vector3> wastePlace, Func<int, Vector3> stockPlace)
    {
        this.deck = deck;
        this.waste = waste;
        this.home = home;
        this.wastePlace = wastePlace;
        this.stockPlace = stockPlace;
    }

    /// <summary>The visible waste cards, left to right; null where there is none.</summary>
    public CardClass?[] Visible { get; } = new CardClass?[VisibleCount];

    /// <summary>The visible waste cards as each undo step found them.</summary>
    public Stack<CardClass?[]> VisibleAtStep { get; } = new();

    private Stack<CardClass> Deck => deck();

    private Stack<CardClass> Waste => waste();

    /// <summary>A new or restored table: no visible cards and no undo steps.</summary>
    public void Clear()
    {
        Array.Clear(Visible);
        VisibleAtStep.Clear();
    }

    public void PushSnapshot() => VisibleAtStep.Push((CardClass?[])Visible.Clone());

    public void PopSnapshot() => VisibleAtStep.TryPop(out _);

    public static bool OnStockLayer(CardClass record) =>
        record.card != null && GameObject.IsAlive(record.card) && record.card.Layer == CardLayers.Stock;

    /// <summary>A visible card taken off the waste (dropped on a pile) is visible no longer.</summary>
    public void ForgetPlayedCards()
    {
        for (int i = 0; i < VisibleCount; i++)
            if (Visible[i] != null && !OnStockLayer(Visible[i]!)) Visible[i] = null;
    }

    /// <summary>Whether the record is one of the visible waste cards (by rank and suit).</summary>
    public bool IsVisible(CardClass record)
    {
        foreach (var visible in Visible)
            if (visible != null && visible.number == record.number && visible.suite == record.suite) return true;
        return false;
    }

    /// <summary>The stock lies on its place with the card drawn next lowest.</summary>
    public void Restack()
    {
        int k = 0;
        foreach (var record in Deck)
        {
            var t = record.card!.Transform;
            var p = t.Position;
            t.Position = new Vector3(p.X, (k + 1) * 0.025f, p.Z);
            k++;
        }
    }

    /// <summary>
    /// Puts the visible waste away and deals one card (draw one) or up to three (draw three) from the
    /// stock, one after another; an empty stock takes the whole waste back, face down, in its old order.
    /// Returns through <paramref name="recycled"/> whether it was a recycle.
    /// </summary>
    public IEnumerator Deal(bool single, Action recycled)
    {
        yield return null;

        PutAway(0, releaseCardsOnIt: true);
        PutAway(1, releaseCardsOnIt: true);
        PutAway(2, releaseCardsOnIt: false);

        if (Deck.Count == 0)
        {
            Recycle();
            recycled();
            yield break;
        }

        for (int i = 0; i < (single ? 1 : VisibleCount) && Deck.Count > 0; i++)
        {
            var record = Visible[i] = Deck.Pop();
            var card = record.card!;
            float height = 1.5f + 0.5f * i;
            Lift(card, height);
            card.SendMessage("MoveCard", wastePlace(i, height));
            card.SendMessage("FlipCard");
            card.SendMessage("MakeHelper", true);
            card.SendMessage("MakePlaying", true);
            if (i == VisibleCount - 1) card.SendMessage("MakeLast", true);
            while (TableState.animating) yield return null;
            if (i == 0) card.SendMessage("MoveCard", wastePlace(0, 0.2f));
            else LayOn(card, Visible[i - 1]);
        }
    }

    private void PutAway(int index, bool releaseCardsOnIt)
    {
        var visible = Visible[index];
        if (visible == null || !OnStockLayer(visible)) return;
        Waste.Push(visible);
        var t = visible.card!.Transform;
        t.SetParent(home, keepWorldPose: true);
        if (releaseCardsOnIt) t.DetachChildren();
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y - WasteStackDepth, p.Z);
        Visible[index] = null;
    }

    private static void Lift(GameObject card, float height)
    {
        var p = card.Transform.Position;
        card.Transform.Position = new Vector3(p.X, height, p.Z);
    }

    /// <summary>
    /// A waste card comes to rest on the one dealt before it. The covered card is no longer the top of
    /// anything: it must not be lifted with the card on it as if they were a run.
    /// </summary>
    private static void LayOn(GameObject card, CardClass? below)
    {
        if (below?.card != null && GameObject.IsAlive(below.card))
        {
            card.Transform.SetParent(below.card.Transform, keepWorldPose: true);
            below.card.SendMessage("MakeLast", false);
        }
        var p = card.Transform.Position;
        card.SendMessage("MoveCardFalling", new Vector3(p.X, p.Y - 0.1f, p.Z));
    }

    /// <summary>The stock is empty: the waste goes back, face down, the first card ever drawn on top.</summary>
    private void Recycle()
    {
        while (Waste.Count > 0) Deck.Push(Waste.Pop());
        int k = 0;
        foreach (var record in Deck)
        {
            var card = record.card!;
            var t = card.Transform;
            t.SetParent(home, keepWorldPose: true);
            t.DetachChildren();
            t.Position = stockPlace(k);
            var e = t.EulerAngles;
            t.EulerAngles = new Vector3(90, e.Y, e.Z);
            e = t.EulerAngles;
            t.EulerAngles = new Vector3(e.X, 0, e.Z);
            card.SendMessage("MakeHelper", false);
            card.SendMessage("MakePlaying", false);
            card.SendMessage("MakeLast", false);
            k++;
        }
    }

    /// <summary>
    /// The dealer's half of the undo of a step. A stock step that dealt cards puts them back onto the
    /// stock, the last one dealt first; one that recycled brings the waste back in its old order. Every
    /// step brings back the visible waste cards it found, and a card press puts them on the stock layer
    /// at once, so this frame step does not forget them before the cards' half runs.
    /// </summary>
    public void Undo(bool stockStep)
    {
        if (stockStep)
        {
            if (Waste.Count > 0 || Visible.Any(v => v != null))
            {
                BackToStock(2, clearLast: true);
                BackToStock(1, clearLast: false);
                BackToStock(0, clearLast: false);
            }
            else
            {
                while (Deck.Count > 0) Waste.Push(Deck.Pop());
            }
            Array.Clear(Visible);
            if (VisibleAtStep.TryPop(out var found)) found.CopyTo(Visible, 0);
            // The cards the deal had put away are visible waste cards again.
            for (int i = VisibleCount - 1; i >= 0; i--)
                if (Visible[i] != null && Waste.Count > 0) Waste.Pop();
        }
        else
        {
            Array.Clear(Visible);
            if (VisibleAtStep.TryPop(out var found)) found.CopyTo(Visible, 0);
            foreach (var record in Visible)
                if (record?.card != null && GameObject.IsAlive(record.card)) record.card.Layer = CardLayers.Stock;
        }
    }

    private void BackToStock(int index, bool clearLast)
    {
        var visible = Visible[index];
        if (visible == null) return;
        Deck.Push(visible);
        var card = visible.card;
        if (card != null && GameObject.IsAlive(card))
        {
            card.SendMessage("MakeHelper", false);
            card.SendMessage("MakePlaying", false);
            if (clearLast) card.SendMessage("MakeLast", false);
        }
        Visible[index] = null;
    }
}
