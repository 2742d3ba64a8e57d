/*
 * Checks the banner art for language indices 0 to 11: every picture has the shared size and pixels
 * of its own, and five sample phrases hold the expected word. The indices just outside that range,
 * -1 and 12, must throw.
 */
using Pelloran.Game.Assets;

namespace Pelloran.Game.Tests.Assets;

/// <summary>The game-over banner exists in each of the twelve languages, with the words drawn in.</summary>
public sealed class GameOverPictures
{
    [Fact]
    public void Each_language_has_its_own_banner_on_a_transparent_ground()
    {
        var hashes = new HashSet<string>();
        for (int language = 0; language < 12; language++)
        {
            var picture = GameOverArt.Picture(language);
            Assert.Equal((GameOverArt.Width, GameOverArt.Height), (picture.Width, picture.Height));
            // Add returns false when the hash is already in the set, so a repeated picture fails
            // here and the message names the later of the two indices.
            Assert.True(hashes.Add(CardArtPictures.Hash(picture)), $"language {language} looks like another");
            Assert.Equal(0, picture.GetPixel(0, 0).A);
            Assert.Equal(255, picture.GetPixel(GameOverArt.Width / 2, GameOverArt.Height - 130).A);
        }
    }

    [Theory]
    [InlineData(0, "won")]
    [InlineData(6, "победили")]
    [InlineData(7, "勝ち")]
    [InlineData(10, "فزت")]
    [InlineData(11, "जीत")]
    public void The_words_say_you_won_in_the_language(int language, string word)
    {
        Assert.Contains(word, GameOverArt.PhraseOf(language).Large, StringComparison.Ordinal);
        Assert.Equal(12, GameOverArt.Languages.Count);
    }

    [Fact]
    public void Languages_outside_the_list_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GameOverArt.Picture(12));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameOverArt.Picture(-1));
    }
}
