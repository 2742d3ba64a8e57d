using System.Text;
using Pelloran.Game.Assets;
using Pelloran.Game.Shell;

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

    /// <summary>
    /// The banner speaks to the player as the language pack does: formally where the pack does, familiarly
    /// where the pack does. Each row names the pack's own words for "you" (at least one of which the pack
    /// uses) and those of the other register (which neither the pack nor the banner may use). Latin and
    /// Cyrillic words are matched whole; German's formal "Sie" only with its capital.
    /// </summary>
    [Theory]
    [InlineData(2, "Sie|Ihnen|Ihr", "du|dich|dir|dein|deine", "Sie")]
    [InlineData(1, "vous|votre", "tu|toi|ton|ta", "Vous")]
    [InlineData(3, "ti|tu|te", "Lei|Suo|Sua", null)]
    [InlineData(4, "você|lhe", "tu|teu|tua", "Você")]
    [InlineData(5, "tu|te|juegas", "usted|ustedes", null)]
    [InlineData(6, "вы|вам|вас", "ты|тебя|тебе|твой|твоя", "Вы")]
    [InlineData(8, "你", "您", "你")]
    [InlineData(11, "आप|आपको|आपका", "तुम|तू|तुम्हें", "आप")]
    public void The_banner_addresses_the_player_as_the_pack_does(int language, string packWords, string otherWords, string? bannerWord)
    {
        string pack = Encoding.UTF8.GetString(BuiltInLanguages.Find(LanguageManager.langNames[language])!.Bytes);
        var (small, large) = GameOverArt.PhraseOf(language);
        string banner = small + " " + large;
        bool cjk = language == 8;

        Assert.Contains(packWords.Split('|'), w => Uses(pack, w, cjk));
        foreach (var other in otherWords.Split('|'))
        {
            Assert.False(Uses(pack, other, cjk), $"the pack says \"{other}\"");
            Assert.False(Uses(banner, other, cjk), $"the banner says \"{other}\" where the pack never does");
        }
        if (bannerWord != null) Assert.True(Uses(banner, bannerWord, cjk), $"the banner does not say \"{bannerWord}\"");
    }

    // Whole words; a word written with a capital is matched only so (German "Sie" is not "sie", it).
    private static bool Uses(string text, string word, bool cjk)
    {
        if (cjk) return text.Contains(word, StringComparison.Ordinal);
        var comparison = char.IsUpper(word[0]) && word != word.ToUpperInvariant() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return Words(text).Any(t => string.Equals(t, word, comparison));
    }

    private static IEnumerable<string> Words(string text)
    {
        var word = new StringBuilder();
        foreach (char c in text + " ")
        {
            bool inWord = char.IsLetter(c) || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark
                or System.Globalization.UnicodeCategory.SpacingCombiningMark;
            if (inWord)
            {
                word.Append(c);
                continue;
            }
            if (word.Length > 0) yield return word.ToString();
            word.Clear();
        }
    }

    [Fact]
    public void Languages_outside_the_list_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GameOverArt.Picture(12));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameOverArt.Picture(-1));
    }
}
