using System.Numerics;
using Pelloran.Engine.Audio;
using Pelloran.Engine.Core;
using Pelloran.Engine.Physics;
using Pelloran.Engine.Rendering;

namespace Pelloran.Game.Games.Common;

/// <summary>
/// The card and slot templates every game's dealer makes its table from: a thin slab with two material
/// slots (back and face; a slot shows its material in both), a rigid body, a box collider for the
/// pointer and the piles, a sound source and the game's card behaviour with its sounds and highlight.
/// </summary>
public static class CardTemplates
{
    public const float Width = 2.0f;
    public const float Height = 2.8f;
    public const float Thickness = 0.02f;

    /// <summary>The mass of a card's rigid body; only the win's blast and cards knocking each other feel it.</summary>
    public const float CardMass = 0.35f;

    /// <summary>The highlight of a drop target: the card darkens a little, as if a shadow fell on it.</summary>
    public static readonly Color Highlight = new(0.52f, 0.56f, 0.66f);

    private static readonly Lazy<Mesh> CardMesh = new(() => Mesh.Card("Card", Width, Height, Thickness));

    public static Template Card<TCard, TDealer>(string name)
        where TCard : CardBehaviourBase<TCard, TDealer>, new()
        where TDealer : CardDealerBase<TDealer, TCard> =>
        new(name, obj => Build<TCard, TDealer>(obj, kinematic: false));

    /// <summary>A slot never moves: its body is kinematic from the start, so no card can push it about.</summary>
    public static Template Slot<TCard, TDealer>(string name)
        where TCard : CardBehaviourBase<TCard, TDealer>, new()
        where TDealer : CardDealerBase<TDealer, TCard> =>
        new(name, obj => Build<TCard, TDealer>(obj, kinematic: true));

    /// <summary>The dealer's own sound source, for the deal, the win and the undo.</summary>
    public static void AddDealerSpeaker(GameObject obj) => obj.AddComponent<AudioSource>();

    /// <summary>
    /// The template of a game's dealer, named by its word: its speaker, and the dealer with the game's card
    /// and slot templates and the table's deal, win and undo sounds; <paramref name="more"/> gives the dealer
    /// what else its game lays on the table.
    /// </summary>
    public static Template Dealer<TDealer, TCard>(string word, Template card, Template slot, Action<TDealer>? more = null)
        where TDealer : CardDealerBase<TDealer, TCard>, new()
        where TCard : CardBehaviourBase<TCard, TDealer> =>
        new(word, obj =>
        {
            AddDealerSpeaker(obj);
            var dealer = obj.AddComponent<TDealer>();
            dealer.CardSample = card;
            dealer.BaseSample = slot;
            dealer.intro = CardSounds.Riffle();
            dealer.finish = CardSounds.Fanfare();
            dealer.undosound = CardSounds.Swoosh();
            more?.Invoke(dealer);
        });

    private static void Build<TCard, TDealer>(GameObject obj, bool kinematic)
        where TCard : CardBehaviourBase<TCard, TDealer>, new()
        where TDealer : CardDealerBase<TDealer, TCard>
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = CardMesh.Value;
        renderer.Materials = new Material?[2];

        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = true;
        body.IsKinematic = kinematic;
        // A card is light: the blast at a win throws the piles up and across the table instead of lifting them.
        body.Mass = CardMass;

        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = new Vector3(Width, Height, Thickness);

        obj.AddComponent<AudioSource>();

        var behaviour = obj.AddComponent<TCard>();
        behaviour.flip = CardSounds.Flip();
        behaviour.fly = CardSounds.Slide();
        behaviour.drops = CardSounds.Taps();
        behaviour.gris = Highlight;
    }
}
