using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Games.Common;

/// <summary>
/// The material bank of the six card sets: faces, backs and pile-base materials. The game scene holds
/// two, "Cards" for the normal set and "CardsMobile" for the larger faces of small screens; the
/// dealers only read them.
/// </summary>
public sealed class Cards : Component
{
    public const string NormalBankName = "Cards";
    public const string MobileBankName = "CardsMobile";
    public const int FacesPerSet = 52;
    public const int BasesPerSet = 5;

    // The 52 faces of card set 1..6, in the order of FaceIndex.
    public Material[] Materials1 = Array.Empty<Material>();
    public Material[] Materials2 = Array.Empty<Material>();
    public Material[] Materials3 = Array.Empty<Material>();
    public Material[] Materials4 = Array.Empty<Material>();
    public Material[] Materials5 = Array.Empty<Material>();
    public Material[] Materials6 = Array.Empty<Material>();

    /// <summary>One back per card set, index card set 0..5.</summary>
    public Material[] Backs = Array.Empty<Material>();

    // Pile bases of card set 1..6: [0] plain slot, [1..4] the foundation of suit 1..4.
    public Material[] Bases1 = Array.Empty<Material>();
    public Material[] Bases2 = Array.Empty<Material>();
    public Material[] Bases3 = Array.Empty<Material>();
    public Material[] Bases4 = Array.Empty<Material>();
    public Material[] Bases5 = Array.Empty<Material>();
    public Material[] Bases6 = Array.Empty<Material>();

    /// <summary>Where a face lies in its set: suit 1 ace to king, then suit 2, and so on.</summary>
    public static int FaceIndex(int suite, int number) => (suite - 1) * 13 + (number - 1);

    /// <summary>The face array of a card set counted from 1, as the dealers hold it (card set + 1).</summary>
    public Material[] FacesOf(int matnumber) => matnumber switch
    {
        1 => Materials1,
        2 => Materials2,
        3 => Materials3,
        4 => Materials4,
        5 => Materials5,
        6 => Materials6,
        _ => throw new ArgumentOutOfRangeException(nameof(matnumber), matnumber, "card sets are numbered 1..6"),
    };

    /// <summary>The base materials of a card set counted from 1.</summary>
    public Material[] BasesOf(int matnumber) => matnumber switch
    {
        1 => Bases1,
        2 => Bases2,
        3 => Bases3,
        4 => Bases4,
        5 => Bases5,
        6 => Bases6,
        _ => throw new ArgumentOutOfRangeException(nameof(matnumber), matnumber, "card sets are numbered 1..6"),
    };

    /// <summary>The face of a card in card set 0..5.</summary>
    public Material Face(int cardSet, int suite, int number) => FacesOf(cardSet + 1)[FaceIndex(suite, number)];

    public Material Back(int cardSet) => Backs[cardSet];

    /// <summary>Base material of card set 0..5: index 0 plain slot, 1..4 the foundation of that suit.</summary>
    public Material Base(int cardSet, int index) => BasesOf(cardSet + 1)[index];

    /// <summary>The bank the dealers use now: "CardsMobile" with the mobile card set chosen, else "Cards".</summary>
    public static Cards? Current(Runtime runtime) =>
        runtime.Find(UISettings.mobileCardset ? MobileBankName : NormalBankName)?.GetComponent<Cards>();
}
