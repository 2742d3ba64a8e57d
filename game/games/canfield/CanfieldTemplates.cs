using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Assets;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Games.Canfield;

/// <summary>The Canfield dealer, card, slot and rank mark as the game scene makes them.</summary>
public static class CanfieldTemplates
{
    public static readonly Template Card = CardTemplates.Card<ControlCardCanfield, CreateCardsCanfield>("Card " + CreateCardsCanfield.Word);

    public static readonly Template Base = CardTemplates.Slot<ControlCardCanfield, CreateCardsCanfield>("Base " + CreateCardsCanfield.Word);

    /// <summary>How big a rank mark is drawn on the table.</summary>
    public const float MarkSize = 0.8f;

    private static readonly Lazy<Mesh> MarkMesh = new(() => Mesh.Plane("Rank Mark", MarkSize, MarkSize));

    /// <summary>
    /// A flat mark with no body (a foundation's count of bodies is its count of cards). It shows in the
    /// strip between the foundation and the column below it, so it stays readable under a full foundation,
    /// and lies just over the table top.
    /// </summary>
    public static readonly Template RankMark = new("Rank Mark", obj =>
    {
        var picture = new GameObject(obj.Runtime, "Rank Mark Picture");
        picture.Transform.SetParent(obj.Transform, keepWorldPose: false);
        // The mark lies as a face-down card does (its local y along the table away from the player, its
        // local z down); the picture faces up, reads the right way round, and lies 0.85 nearer the player
        // than the mark and 0.012 over the table.
        picture.Transform.LocalRotation = Euler.ToQuaternion(new Vector3(-90, 0, 0));
        picture.Transform.LocalPosition = new Vector3(0, -0.85f, -0.012f);
        var renderer = picture.AddComponent<MeshRenderer>();
        renderer.Mesh = MarkMesh.Value;
        renderer.Materials = new Material?[1];
        renderer.CastShadows = false;
    });

    /// <summary>One material per rank, shared by the four marks of a game, tinted per card set.</summary>
    private static readonly Lazy<Material[]> Marks = new(() => Enumerable.Range(1, 13).Select(n =>
        new Material($"Rank Mark {n}")
        {
            MainTexture = new Texture($"Rank Mark {n}", () => RankMarkArt.Mark(n)),
            Transparent = true,
            Glossiness = 0f,
        }).ToArray());

    /// <summary>Tints that stand out on each card set's table: cream, pale gold, ivory, light blue, gold, sand.</summary>
    public static readonly Color[] Tints =
    {
        new(0.98f, 0.93f, 0.70f), new(1.00f, 0.88f, 0.55f), new(1.00f, 0.97f, 0.88f),
        new(0.80f, 0.90f, 1.00f), new(1.00f, 0.84f, 0.40f), new(0.98f, 0.88f, 0.68f),
    };

    public static readonly Color[] MobileTints =
    {
        new(1.00f, 0.97f, 0.80f), new(1.00f, 0.92f, 0.65f), new(1.00f, 1.00f, 0.92f),
        new(0.86f, 0.94f, 1.00f), new(1.00f, 0.90f, 0.50f), new(1.00f, 0.93f, 0.78f),
    };

    /// <summary>The template of the Canfield dealer, with the rank marks it lays beside the foundations.</summary>
    public static readonly Template Dealer = CardTemplates.Dealer<CreateCardsCanfield, ControlCardCanfield>(CreateCardsCanfield.Word, Card, Base,
        dealer =>
        {
            dealer.numbermarkpref = RankMark;
            dealer.numbermaterial = Marks.Value;
            dealer.numberColor = Tints;
            dealer.numberColorMobile = MobileTints;
        });
}
