using System.Collections;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Scenes;

/// <summary>
/// On a screen that leads to the table (the start-up screen, the settings), readies what the table will
/// show first, so that its first frames show nothing for the first time: the chosen card set's faces, back
/// and slots, then its cloth, then the won game's picture in the player's language, each drawn on a worker
/// thread and uploaded in a frame of its own, so that the screen's own motion stays smooth; then, once a run, the table's code is
/// compiled ahead on a worker and its first label drawn. When the player picks another card set, table or mobile set, the new
/// choice is readied in turn. Leaving the screen stops it: a texture in the drawing is let go, and the
/// table draws what is missing when it first shows it. Once a choice is up, what a choice left behind
/// had uploaded is freed.
/// </summary>
public sealed class TablePreparer : Component
{
    public const string ObjectName = "Table Preparer";

    /// <summary>Seconds into the screen before the first texture: the settings are read by then.</summary>
    public const float StartAfter = 0.5f;

    /// <summary>Textures drawn on workers ahead of the one to upload next; one is uploaded a frame.</summary>
    public const int DrawnAhead = 2;

    /// <summary>Draws a texture's pixels away from the frame; tests draw them at once.</summary>
    public Func<Texture, Task<PixelImage>> DrawAway { get; set; } = texture => Task.Run(texture.DrawDetached);

    /// <summary>Whether the table's first uses are paid ahead once a run (its code compiled, a label drawn); tests leave them.</summary>
    public bool WarmFirstUses { get; set; } = true;

    /// <summary>The choice whose textures are all up, or null while one is being readied.</summary>
    public (int Set, bool Mobile, bool Table)? Readied { get; private set; }

    private static int firstUsesWarmed;

    protected override void OnStart() => StartTask(Watch());

    private static (int Set, bool Mobile, bool Table) Chosen() =>
        (UISettings.selectionSet, UISettings.mobileCardset, UISettings.showTable);

    private IEnumerator Watch()
    {
        yield return Wait.Seconds(StartAfter);
        // Headless nothing is ever drawn: nothing to ready.
        if (Runtime.Graphics.Backend == null) yield break;
        while (true)
        {
            var choice = Chosen();
            var readying = StartTask(Ready(choice));
            while (!readying.IsDone && Chosen() == choice) yield return null;
            if (!readying.IsDone)
            {
                // The player chose again: ready the new choice instead.
                readying.Stop();
                continue;
            }
            Readied = choice;
            LetGoOfOtherChoices(choice);
            // The won game's picture in the player's language: drawn at its first showing, it cost the
            // frame of the win some 20 ms.
            if (GameScene.GameOverPicture(UISettings.defaultLanguage) is { } gameOver) StartTask(Ready(new[] { gameOver }));
            if (WarmFirstUses && Interlocked.Exchange(ref firstUsesWarmed, 1) == 0)
            {
                _ = Task.Run(TableCodeWarmer.Warm);
                StartTask(WarmTextDrawing());
            }
            while (Chosen() == choice) yield return null;
            Readied = null;
        }
    }

    private IEnumerator Ready((int Set, bool Mobile, bool Table) choice) => Ready(TexturesOf(choice));

    /// <summary>Draws the textures on workers, a few ahead, and uploads one a frame.</summary>
    private IEnumerator Ready(IEnumerable<Texture> textures)
    {
        // Up already: an earlier choice, or the table showed it.
        var waiting = new Queue<Texture>(textures.Where(t => t.BackendHandle == null));
        var drawing = new Queue<(Texture Texture, Task<PixelImage>? Pixels)>();
        while (waiting.Count > 0 || drawing.Count > 0)
        {
            // The next ones are drawn while this one waits for its frame.
            while (drawing.Count < DrawnAhead && waiting.TryDequeue(out var next))
                drawing.Enqueue((next, next.IsMade || !next.CanRemake ? null : DrawAway(next)));
            var (texture, pixels) = drawing.Peek();
            if (pixels is { IsCompleted: false })
            {
                yield return null;
                continue;
            }
            drawing.Dequeue();
            if (pixels is { IsCompletedSuccessfully: true }) texture.Adopt(pixels.Result);
            else if (pixels != null) Log.Warning($"Readying {texture.Name} failed: {pixels.Exception?.GetBaseException().Message}");
            Runtime.Graphics.Prepare(texture);
            yield return null;
        }
    }

    // A table shows one set and one cloth: those of a choice left behind, uploaded when it was readied
    // or shown, are freed (software GL holds each set's some 13 MiB in main memory); choosing it again
    // readies it anew.
    private void LetGoOfOtherChoices((int Set, bool Mobile, bool Table) choice)
    {
        var kept = TexturesOf(choice).ToHashSet();
        foreach (var texture in CardMaterials.AllMadeTextures().Concat(TableModels.AllMadeTopTextures()))
            if (texture.BackendHandle != null && !kept.Contains(texture)) Runtime.Graphics.Release(texture);
    }

    // Software GL compiles a shader of its own for the first label a window draws, some 10 ms; the
    // start-up screen shows none, so the table's tab bar would pay it. One label drawn outside the
    // window for a frame pays it here, unseen.
    private IEnumerator WarmTextDrawing()
    {
        var canvas = Runtime.ComponentsOf<Canvas>().FirstOrDefault(c => c.IsActiveAndEnabled);
        if (canvas == null) yield break;
        var label = UiBuilder.Label(canvas.Transform, "Warm-up Label", "New Game", 21, TextAnchor.MiddleCenter);
        label.Bold = true;
        label.UiRect.Place(new Vector2(0, 0.5f), new Vector2(-4000, 0), new Vector2(200, 40));
        yield return null;
        yield return null;
        Runtime.Destroy(label.GameObject);
    }

    /// <summary>What a table of this choice shows: the set's faces, back and slots, and its cloth when shown (it takes longest, so it comes last).</summary>
    public static List<Texture> TexturesOf((int Set, bool Mobile, bool Table) choice)
    {
        var textures = CardMaterials.TexturesOf(choice.Set, choice.Mobile).ToList();
        if (choice.Table && choice.Set >= 0 && choice.Set < UISettings.CardSetCount) textures.Add(TableModels.TopTexture(choice.Set, choice.Mobile));
        return textures;
    }
}
