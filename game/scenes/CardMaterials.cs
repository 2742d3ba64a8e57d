using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Assets;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Scenes;

/// <summary>
/// The materials of the two card banks, made once per run and handed to every "Cards" and
/// "CardsMobile" bank the game scene builds. A face's pixels are drawn only when something first
/// shows it, and every card showing that face shares its one texture: drawing all twelve banks up
/// front would cost seconds and hundreds of megabytes. The textures are drawn at the size the closest
/// view of a card needs (<see cref="CardArt.TextureWidth"/>), not at the art's full frame.
/// </summary>
public static class CardMaterials
{
    private static Set? normal;
    private static Set? mobile;

    static CardMaterials()
    {
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        normal = null;
        mobile = null;
    }

    /// <summary>Fills a bank with the normal or the mobile card sets.</summary>
    public static void Fill(Cards bank, bool mobileSet)
    {
        var set = mobileSet ? mobile ??= new Set(true) : normal ??= new Set(false);
        bank.Materials1 = set.Faces[0];
        bank.Materials2 = set.Faces[1];
        bank.Materials3 = set.Faces[2];
        bank.Materials4 = set.Faces[3];
        bank.Materials5 = set.Faces[4];
        bank.Materials6 = set.Faces[5];
        bank.Backs = set.Backs;
        bank.Bases1 = set.Bases[0];
        bank.Bases2 = set.Bases[1];
        bank.Bases3 = set.Bases[2];
        bank.Bases4 = set.Bases[3];
        bank.Bases5 = set.Bases[4];
        bank.Bases6 = set.Bases[5];
    }

    /// <summary>The textures a table of this card set shows: its faces, its back and its slots.</summary>
    public static IEnumerable<Texture> TexturesOf(int cardSet, bool mobileSet)
    {
        var set = mobileSet ? mobile ??= new Set(true) : normal ??= new Set(false);
        if (cardSet < 0 || cardSet >= UISettings.CardSetCount) yield break;
        foreach (var m in set.Faces[cardSet].Append(set.Backs[cardSet]).Concat(set.Bases[cardSet]))
            if (m.MainTexture != null) yield return m.MainTexture;
    }

    /// <summary>The textures of every card set of the banks made so far (faces, backs and slots).</summary>
    public static IEnumerable<Texture> AllMadeTextures()
    {
        foreach (var set in new[] { normal, mobile })
        {
            if (set == null) continue;
            foreach (var m in set.Faces.SelectMany(f => f).Concat(set.Backs).Concat(set.Bases.SelectMany(b => b)))
                if (m.MainTexture != null) yield return m.MainTexture;
        }
    }

    private sealed class Set
    {
        public readonly Material[][] Faces = new Material[UISettings.CardSetCount][];
        public readonly Material[] Backs = new Material[UISettings.CardSetCount];
        public readonly Material[][] Bases = new Material[UISettings.CardSetCount][];

        public Set(bool mobileSet)
        {
            string tag = mobileSet ? "Mobile " : "";
            for (int cardSet = 0; cardSet < UISettings.CardSetCount; cardSet++)
            {
                int s = cardSet;
                var faces = new Material[Cards.FacesPerSet];
                for (int suite = 1; suite <= 4; suite++)
                {
                    for (int number = 1; number <= 13; number++)
                    {
                        int su = suite, nu = number;
                        var name = $"{tag}Face {s + 1} {su}-{nu}";
                        faces[Cards.FaceIndex(su, nu)] = Make(name, () => CardArt.Face(s, su, nu, mobileSet, CardArt.TextureWidth));
                    }
                }
                Faces[s] = faces;
                Backs[s] = Make($"{tag}Back {s + 1}", () => CardArt.Back(s, mobileSet, CardArt.TextureWidth));
                var bases = new Material[Cards.BasesPerSet];
                for (int i = 0; i < Cards.BasesPerSet; i++)
                {
                    int index = i;
                    bases[index] = Make($"{tag}Base {s + 1}-{index}", () => CardArt.Slot(s, index, mobileSet, CardArt.TextureWidth));
                }
                Bases[s] = bases;
            }
        }

        private static Material Make(string name, Func<PixelImage> draw) =>
            new(name) { MainTexture = new Texture(name, draw), Glossiness = 0.25f };
    }
}
