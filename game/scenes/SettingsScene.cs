using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;

namespace Pelloran.Game.Scenes;

/// <summary>
/// The settings screen: the tab bar, a card with the variants and the play options, a card with the two
/// volumes and the languages, and on the right an open stage where the chosen card set turns, with the
/// card-set button under it and, when a newer version is out, the download button.
/// </summary>
public static class SettingsScene
{
    public const string Name = "Settings";

    /// <summary>The open area on the right of the screen kept for the turning card-set model.</summary>
    public const string PreviewAreaName = "Card Set Preview";

    /// <summary>Each language under its own name, so that a player lost in a foreign one finds theirs.</summary>
    public static readonly IReadOnlyList<string> LanguageCaptions = new[]
    {
        "English", "Français", "Deutsch", "Italiano", "Português", "Español",
        "Русский", "日本語", "中文", "한국어", "العربية", "हिन्दी",
    };

    /// <summary>
    /// Runs parallel to LanguageCaptions and is read with the same index, so both need the same
    /// length and order. Only indices 7 to 9, Japanese, Chinese and Korean, carry a code: Han
    /// characters share code points between these languages although their customary shapes differ.
    /// </summary>
    private static readonly string?[] LanguageCodes = { null, null, null, null, null, null, null, "ja", "zh", "ko", null, null };

    /// <summary>
    /// Comes to -(64 + 28) = -92, which leaves 28 units between the tab bar and the cards. The
    /// cards and the stage all start here, so their top edges line up.
    /// </summary>
    private const float CardTop = -(TabBar.Height + 28);
    private const float CardWidth = 400;
    private const float CardHeight = 580;
    private const float RowHeight = 36;
    /// <summary>
    /// Measured from the top of one row to the top of the next: with rows 36 high, 12 units stay
    /// free between them.
    /// </summary>
    private const float RowStep = 48;
    private const float Margin = 28;

    public static void Build(Runtime runtime)
    {
        ScreenStyle.StageCamera(runtime);
        // The light of the card-set model.
        var light = MainLight.Build(runtime, new Vector3(40, 25, 0), 0.75f);
        var canvas = ScreenStyle.Canvas(runtime, "Canvas").Transform;
        var screen = new GameObject(runtime, "Settings Screen").AddComponent<UISettings>();
        screen.mainLight = light;

        BuildGamesCard(canvas, screen);
        BuildSoundAndLanguageCard(canvas, screen);
        var stage = BuildCardSetColumn(canvas, screen);
        CardSetPreview.Build(runtime, light, stage.UiRect);
        // A card set chosen here is up before the table shows it.
        new GameObject(runtime, TablePreparer.ObjectName).AddComponent<TablePreparer>();

        TabBar.Build(runtime);
    }

    private static void BuildGamesCard(Transform canvas, UISettings screen)
    {
        // The x values are card centres. With widths of 400, 400 and 376 the columns span -608 to
        // -208, -188 to 212 and 232 to 608, which leaves gaps of 20 and centres the whole row.
        // Changing one width means moving the others.
        var card = ScreenStyle.Card(canvas, "Games Card", new Vector2(0.5f, 1), new Vector2(-408, CardTop), new Vector2(CardWidth, CardHeight)).Transform;
        screen.textGames = ScreenStyle.Text(card, "Games", "Games", 26, new Vector2(Margin, -24), new Vector2(CardWidth - 2 * Margin, 40), bold: true);

        var group = card.GameObject.AddComponent<ToggleGroup>();
        float column = (CardWidth - 2 * Margin) / 2;
        for (int i = 0; i < UISettings.VariantCount; i++)
        {
            // A copy for each pass: the handler below runs long after the loop, and capturing i
            // itself would give every toggle the loop's final value.
            int variant = i;
            // Fills two columns row by row, with i / 2 as an integer division. The column is (400
            // - 56) / 2 = 172 wide, so i = 3 lands at x = 28 + 172 = 200 and y = -76 - 48 = -124.
            var position = new Vector2(Margin + i % 2 * column, -76 - i / 2 * RowStep);
            var toggle = ScreenStyle.Toggle(card, UISettings.gameNames[i], UISettings.gameNames[i], ToggleLook.Radio, position, new Vector2(column - 8, RowHeight));
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(on =>
            {
                // The event also reports a toggle going off, as happens to the old choice in a
                // group; only the one switched on may select a variant.
                if (on) screen.OnClickbuttonSubGame(variant);
            });
            screen.buttonSubGame[i] = toggle;
        }
        ScreenStyle.Divider(card, "Games Rule", new Vector2(Margin, -228), CardWidth - 2 * Margin);

        // The options stack, so that the rows only some variants have leave no gap when hidden.
        var options = UiBuilder.Panel(card, "Options");
        // The width is relative to the card: 400 - 56 = 344, the same as the rows inside.
        options.PlaceAcrossTop(new Vector2(0, -248), new Vector2(-2 * Margin, 0));
        options.GameObject.AddComponent(new VerticalLayout { Spacing = RowStep - RowHeight });
        var rows = options.Transform;

        // Adds one checkbox row to the stack. The position is zero because the layout places the
        // rows, so the order of the calls below sets their order on screen. The handler gets no
        // value, only word that something changed.
        Toggle Option(string key, Action handler)
        {
            var toggle = ScreenStyle.Toggle(rows, key, key, ToggleLook.Checkbox, Vector2.Zero, new Vector2(CardWidth - 2 * Margin, RowHeight));
            toggle.OnValueChanged.AddListener(_ => handler());
            return toggle;
        }

        screen.optionFasterRender = Option("Faster Render", screen.OnClickOptionFasterRender);
        screen.optionAutoPlay = Option("Auto Play", screen.OnClickOptionAutoPlay);
        screen.optionShowTable = Option("Show Table", screen.OnClickOptionShowTable);
        screen.optionMobileCardset = Option("Mobile Cardset", screen.OnClickOptionMobileCardset);
        screen.optionFinishable = Option("Finishable", screen.OnClickOptionFinishable);

        var spacer = UiBuilder.Panel(rows, "Spacer");
        spacer.SizeDelta = new Vector2(0, 14);
        var rule = UiBuilder.Image(spacer.Transform, "Rule", ScreenStyle.Rule);
        rule.RaycastTarget = false;
        rule.UiRect.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(120, 2));
        screen.spacerSingleCard = spacer;

        screen.optionSingleCard = Option("Single Card", screen.OnClickOptionSingleCard);
        screen.optionTwoSuits = Option("Two Suits", screen.OnClickOptionTwoSuits);
    }

    private static void BuildSoundAndLanguageCard(Transform canvas, UISettings screen)
    {
        var card = ScreenStyle.Card(canvas, "Sound Card", new Vector2(0.5f, 1), new Vector2(12, CardTop), new Vector2(CardWidth, CardHeight)).Transform;
        float width = CardWidth - 2 * Margin;

        screen.textSoundsVolume = ScreenStyle.Text(card, "Sounds Volume", "Sounds Volume", 22, new Vector2(Margin, -24), new Vector2(width, 32), bold: true);
        screen.slideSoundsVolume = Volume(card, "Sounds Volume Slider", -64, UISettings.volumeFX);
        // Subscribed after the slider has received its stored volume, so setting the starting
        // value does not call the handler.
        screen.slideSoundsVolume.OnValueChanged.AddListener(_ => screen.OnChangeValueSlideSoundsVolume());

        screen.textMusicVolume = ScreenStyle.Text(card, "Music Volume", "Music Volume", 22, new Vector2(Margin, -124), new Vector2(width, 32), bold: true);
        screen.SlideMusicVolume = Volume(card, "Music Volume Slider", -164, UISettings.volumeBG);
        screen.SlideMusicVolume.OnValueChanged.AddListener(_ => screen.OnChangeValueSlideMusicVolume());

        ScreenStyle.Divider(card, "Sound Rule", new Vector2(Margin, -228), width);

        var group = card.GameObject.AddComponent<ToggleGroup>();
        // Collected by language index first, then dealt out to the named fields after the loop.
        // Those assignments read indices 0 to 11, so fewer than twelve captions would throw, and a
        // thirteenth would get a toggle but no field.
        var toggles = new Toggle[LanguageCaptions.Count];
        float column = width / 2;
        for (int i = 0; i < toggles.Length; i++)
        {
            int lang = i;
            // The same two-column grid as the variants, started lower: the last language, i = 11,
            // sits at y = -248 - 5 * 48 = -488 and ends at -524, inside the card's 580.
            var position = new Vector2(Margin + i % 2 * column, -248 - i / 2 * RowStep);
            var toggle = ScreenStyle.Toggle(card, UISettings.LanguageNames[i], LanguageCaptions[i], ToggleLook.Radio, position, new Vector2(column - 8, RowHeight));
            var caption = ScreenStyle.Caption(toggle);
            caption.Language = LanguageCodes[i];
            // Arabic letters look small beside Latin ones of the same size.
            if (i == 10) caption.FontSize = 24;
            // Written here in reading order, not taken from a language pack.
            caption.ShapeArabic = true;
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on) screen.OnClickButtonLanguage(lang);
            });
            toggles[i] = toggle;
        }
        (screen.buttonEnglish, screen.buttonFrench, screen.buttonGerman, screen.buttonItalian) = (toggles[0], toggles[1], toggles[2], toggles[3]);
        (screen.buttonPortuguese, screen.buttonSpanish, screen.buttonRussian, screen.buttonJapanese) = (toggles[4], toggles[5], toggles[6], toggles[7]);
        (screen.buttonChinese, screen.buttonKorean, screen.buttonArabic, screen.buttonHindi) = (toggles[8], toggles[9], toggles[10], toggles[11]);
    }

    /// <summary>
    /// Builds a slider over the range 0 to 1, so the stored volumes are expected in that range. The
    /// caller adds the listener.
    /// </summary>
    private static Slider Volume(Transform card, string name, float y, float value)
    {
        var slider = UiBuilder.Slider(card, name, 0, 1, value);
        slider.UiRect.Place(new Vector2(0, 1), new Vector2(Margin, y), new Vector2(CardWidth - 2 * Margin, 34));
        slider.FillColor = ScreenStyle.Accent;
        return slider;
    }

    /// <summary>The card-set button and the open area above it, which it returns.</summary>
    private static Image BuildCardSetColumn(Transform canvas, UISettings screen)
    {
        const float width = 376;
        const float x = 232 + width / 2;
        const float buttonHeight = 56;
        const float stageHeight = CardHeight - buttonHeight - 16;
        // The stage of the turning card set: a soft shade the model stands out against, nothing that takes the pointer.
        var stage = UiBuilder.Image(canvas, PreviewAreaName, new Color(1, 1, 1, 0.05f), 18);
        stage.RaycastTarget = false;
        stage.UiRect.Place(new Vector2(0.5f, 1), new Vector2(x, CardTop), new Vector2(width, stageHeight));

        screen.buttonCardsTable = ScreenStyle.Button(canvas, "Cards & Table", "Cards & Table", new Vector2(0.5f, 1),
            new Vector2(x, CardTop - stageHeight - 16), new Vector2(width, buttonHeight));
        screen.buttonCardsTable.OnClick.AddListener(screen.OnClickButtonCardsTable);

        // Rarely there: at the head of the stage, clear of the model turning in its middle.
        screen.buttonDownload = ScreenStyle.Button(stage.Transform, "Download New Version", "Download New Version", new Vector2(0.5f, 1),
            new Vector2(0, -16), new Vector2(width - 32, buttonHeight));
        screen.buttonDownload.BackgroundColor = Color.FromBytes(0xC9, 0x8B, 0x2B);
        screen.buttonDownload.OnClick.AddListener(screen.OnClickButtonDownload);
        screen.buttonDownload.GameObject.SetActive(false);
        return stage;
    }
}
