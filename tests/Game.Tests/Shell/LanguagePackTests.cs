using Pelloran.Engine.Core;
using Pelloran.Engine.UI;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Tests.Shell;

public class LanguagePackTests
{
    private static void WriteLocal(ShellWorld world, string language, string text)
    {
        Directory.CreateDirectory(world.LanguagesFolder);
        File.WriteAllText(Path.Combine(world.LanguagesFolder, language + ".txt"), text);
    }

    public static TheoryData<string, string, string?> Lines => new()
    {
        { "Games = Spiele", "Games", "Spiele" },
        // The text ends at a second "=".
        { "Sum = one = two", "Sum", "one" },
        // "#n" is a line break; a carriage return before the line feed is trimmed away.
        { "Two = first#nsecond\r", "Two", "first\nsecond" },
        // A NUL ends the text as a second "=" would.
        { "Cut = kept\0lost", "Cut", "kept" },
        // Without " = " a line is no entry.
        { "Tight=packed", "Tight", null },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ReadsEntryLines(string line, string key, string? expected)
    {
        var pack = LanguagePackReader.Parse("Before = 1\n" + line + "\nAfter = 2");
        Assert.Equal(expected, pack.GetValueOrDefault(key));
        Assert.Equal("1", pack["Before"]);
        Assert.Equal("2", pack["After"]);
    }

    [Fact]
    public void FirstOfTwoEqualKeysWinsAndTheRestStillLoads()
    {
        var pack = LanguagePackReader.Parse("Game = first\nGame = second\nAbout = later");
        Assert.Equal("first", pack["Game"]);
        Assert.Equal("later", pack["About"]);
    }

    [Fact]
    public void EveryBuiltInFileHasTheSameKeysAsEnglish()
    {
        var english = LanguagePackReader.Parse(Text(BuiltInLanguages.Find("English")!));
        Assert.Equal(42, english.Count);
        Assert.Contains("Instructions1M", english.Keys);
        Assert.Contains(UINavigation.CannotSaveKey, english.Keys);
        foreach (var file in BuiltInLanguages.All)
        {
            var pack = LanguagePackReader.Parse(Text(file));
            Assert.True(english.Keys.ToHashSet().SetEquals(pack.Keys), $"{file.Name} differs from English in its keys");
            Assert.All(pack, p => Assert.False(string.IsNullOrWhiteSpace(p.Value), $"{file.Name}: {p.Key} is empty"));
        }
    }

    private static string Text(LanguageFile file) => new System.Text.UTF8Encoding(false).GetString(file.Bytes);

    [Fact]
    public void MissingKeyComesBackUnchangedAlsoInArabic()
    {
        using var world = new ShellWorld();
        WriteLocal(world, "German", "Games = Spiele");
        LanguageManager.LoadLanguage(2);
        Assert.Equal("Spiele", LanguageManager.GetText("Games"));
        Assert.Equal("Instructions8", LanguageManager.GetText("Instructions8"));

        WriteLocal(world, "Arabic", "Games = لعبة");
        LanguageManager.LoadLanguage(10);
        // Unshaped: still the logical letters, not presentation forms.
        Assert.Equal("لا يوجد", LanguageManager.GetText("لا يوجد"));
    }

    public static TheoryData<string, string> ArabicPhrases => new()
    {
        // lam initial, ain medial, beh medial, teh marbuta final, read right to left.
        { "لعبة", "\uFE94\uFE92\uFECC\uFEDF" },
        // Lam-alef fuses; after the seen it takes its final form; alef does not join the meem.
        { "سلام", "\uFEE1\uFEFC\uFEB3" },
        // Digits and a Latin word keep their own order inside the reversed line.
        { "لعبة 52 Steam", "Steam 52 \uFE94\uFE92\uFECC\uFEDF" },
        // Each line is shaped on its own and the lines keep their order.
        { "لا#nلعبة", "\uFEFB\n\uFE94\uFE92\uFECC\uFEDF" },
    };

    [Theory]
    [MemberData(nameof(ArabicPhrases))]
    public void ArabicTextsComeShapedInVisualOrder(string logical, string visual)
    {
        using var world = new ShellWorld();
        WriteLocal(world, "Arabic", "Phrase = " + logical);
        StartTaskOn(world, LanguageManager.LoadLanguage(10));
        Assert.Equal(visual, LanguageManager.GetText("Phrase"));
        // The table keeps the text as written; only the lookup shapes it.
        Assert.Equal(logical.Replace("#n", "\n"), LanguageManager.langPack["Phrase"]);
    }

    private static void StartTaskOn(ShellWorld world, System.Collections.IEnumerator task)
    {
        var host = new GameObject(world.Runtime, "Task Host").AddComponent<TaskHost>();
        host.StartTask(task);
    }

    [Fact]
    public void TheLastOfTwoQuickLanguageChangesIsTheOneThatShows()
    {
        using var world = new ShellWorld();
        WriteLocal(world, "French", "Games = Jeux");
        WriteLocal(world, "German", "Games = Spiele");
        var host = new GameObject(world.Runtime, "Settings Screen").AddComponent<TaskHost>();

        host.StartTask(LanguageManager.LoadLanguage(1));
        host.StartTask(LanguageManager.LoadLanguage(2));
        world.Host.Frame(3);

        Assert.Equal(2, LanguageManager.loadedLang);
        Assert.Equal("Spiele", LanguageManager.GetText("Games"));
    }

    [Fact]
    public void AnUnreadableLocalFileFallsBackToTheBuiltInTexts()
    {
        using var world = new ShellWorld();
        // A folder where the file should be: it cannot be read as a file.
        Directory.CreateDirectory(Path.Combine(world.LanguagesFolder, "Italian.txt"));
        using var log = Pelloran.Engine.Platform.Log.Capture();

        LanguageManager.LoadLanguage(3);

        Assert.Equal("Giochi", LanguageManager.GetText("Games"));
        Assert.Contains(log.Lines, l => l.Contains("Italian.txt"));
    }

    public static TheoryData<bool, bool, TextAnchor, TextAnchor> Alignments => new()
    {
        { false, false, TextAnchor.MiddleLeft, TextAnchor.MiddleLeft },
        { false, true, TextAnchor.MiddleLeft, TextAnchor.MiddleLeft },
        { true, false, TextAnchor.UpperCenter, TextAnchor.UpperCenter },
        { true, true, TextAnchor.MiddleLeft, TextAnchor.MiddleRight },
        { true, true, TextAnchor.LowerLeft, TextAnchor.MiddleRight },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void TextControlAlignsRightOnlyForArabicWhenAsked(bool arabic, bool askArabic, TextAnchor given, TextAnchor expected)
    {
        using var world = new ShellWorld();
        LanguageManager.LoadLanguage(arabic ? 10 : 0);
        var obj = new GameObject(world.Runtime, "Support Line");
        var label = obj.AddComponent<Label>();
        obj.SetActive(false);

        HelperUI.TextControl(label, "text", given, askArabic);

        Assert.Equal("text", label.Text);
        Assert.Equal(expected, label.Alignment);
        Assert.True(obj.ActiveInHierarchy);
    }
}
