/*
 * Checks the two card banks of the "Game" scene, "Cards" and "CardsMobile": how a card maps to its
 * index and colour, which pictures each bank holds and which bank a dealer is given. The scene
 * tests build a TestWorld, enter "Game" and look the banks up by name. A texture's picture is made
 * when its Image is read, so the test that expects undrawn textures only collects them and leaves
 * Image alone.
 */
using Pelloran.Engine.Rendering;
using Pelloran.Game.Assets;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Tests.Table;

public class CardBankTests
{
    /// <summary>
    /// The index is (suite - 1) * 13 + number - 1, with suits and ranks counted from 1: rank 12 of
    /// suit 2 gives 13 + 11 = 24.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(13, 4, 51)]
    [InlineData(12, 2, 24)]
    [InlineData(13, 1, 12)]
    [InlineData(1, 2, 13)]
    public void FaceIndexRunsAceToKingSuitBySuit(int number, int suite, int index)
    {
        Assert.Equal(index, Cards.FaceIndex(suite, number));
    }

    /// <summary>
    /// Odd suits give 2 and even suits 1, the same rule StockLayout uses for the colour it writes
    /// into a saved game.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    public void ColourFollowsTheSuit(int suite, int color)
    {
        Assert.Equal(color, CardClass.ColorOf(suite));
    }

    [Fact]
    public void BothBanksHoldEverySetAndDrawNothingUntilShown()
    {
        var world = new TestWorld();
        world.EnterGame();

        // One set spans both banks, and Add returns false for a texture already in it, so a
        // picture shared between card sets or banks fails the test.
        var textures = new HashSet<Texture>();
        foreach (var name in new[] { "Cards", "CardsMobile" })
        {
            var bank = world.Find(name).GetComponent<Cards>()!;
            for (int set = 1; set <= 6; set++)
            {
                Assert.Equal(52, bank.FacesOf(set).Length);
                Assert.Equal(5, bank.BasesOf(set).Length);
                foreach (var m in bank.FacesOf(set).Concat(bank.BasesOf(set))) Assert.True(textures.Add(m.MainTexture!));
            }
            Assert.Equal(6, bank.Backs.Length);
            foreach (var m in bank.Backs) Assert.True(textures.Add(m.MainTexture!));
        }

        // Twelve banks' worth of pictures would cost seconds; none is drawn by building the scene.
        Assert.Equal(2 * 6 * (52 + 5 + 1), textures.Count);
        Assert.DoesNotContain(textures, t => t.IsMade);
    }

    [Theory]
    [InlineData(false, 0, 1, 1)]
    [InlineData(false, 2, 12, 2)]
    [InlineData(true, 5, 13, 4)]
    [InlineData(true, 3, 7, 3)]
    public void EachFaceShowsItsOwnCard(bool mobile, int set, int number, int suite)
    {
        var world = new TestWorld();
        world.EnterGame();
        var bank = world.Find(mobile ? "CardsMobile" : "Cards").GetComponent<Cards>()!;

        // CardArt and Backs count sets from 0, FacesOf and BasesOf from 1, hence set + 1: set 5,
        // rank 13, suit 4 is read from FacesOf(6)[51].
        var shown = bank.FacesOf(set + 1)[Cards.FaceIndex(suite, number)].MainTexture!.Image;

        Assert.Equal(CardArt.Face(set, suite, number, mobile, CardArt.TextureWidth).Rgba, shown.Rgba);
        Assert.Equal(CardArt.Back(set, mobile, CardArt.TextureWidth).Rgba, bank.Backs[set].MainTexture!.Image.Rgba);
        Assert.Equal(CardArt.Slot(set, suite, mobile, CardArt.TextureWidth).Rgba, bank.BasesOf(set + 1)[suite].MainTexture!.Image.Rgba);
    }

    [Fact]
    public void DealersGetTheMobileBankOnlyWithTheMobileSetChosen()
    {
        var world = new TestWorld();
        world.EnterGame();

        // The scene is not loaded again between the two settings, so Current has to follow the
        // option at the time of the call.
        UISettings.mobileCardset = false;
        Assert.Same(world.Find("Cards").GetComponent<Cards>(), Cards.Current(world.Runtime));
        UISettings.mobileCardset = true;
        var mobile = Cards.Current(world.Runtime)!;
        Assert.Same(world.Find("CardsMobile").GetComponent<Cards>(), mobile);
        Assert.Contains("Mobile", mobile.Face(2, 3, 4).Name);
        Assert.Contains("Mobile", mobile.Back(2).Name);
        Assert.Contains("Mobile", mobile.Base(2, 0).Name);
    }

    [Fact]
    public void EveryEntryIntoGameSharesTheSameMaterials()
    {
        var world = new TestWorld();
        world.EnterGame();
        var before = world.Find("Cards").GetComponent<Cards>()!;
        var face = before.Face(0, 1, 1);
        // Reading Image draws the picture now, so IsMade after the second entry shows that the
        // drawn picture was kept along with the material.
        _ = face.MainTexture!.Image;

        world.ReenterGame();
        var after = world.Find("Cards").GetComponent<Cards>()!;

        Assert.NotSame(before, after);
        Assert.Same(face, after.Face(0, 1, 1));
        Assert.True(after.Face(0, 1, 1).MainTexture!.IsMade);
    }
}
