/*
 * Drives the card set preview of the "Settings" scene, found as the single CardSetSelector in the
 * runtime. One test presses buttons by their labels and compares the visible models after each
 * press; the other lets a second pass and measures the turn. Options are written before the scene
 * is entered, so the preview must pick them up on entry.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Game.Shell;
using Pelloran.Game.Table;
using Pelloran.Game.Tests.Navigation;

namespace Pelloran.Game.Tests.Table;

public class CardSetPreviewTests
{
    /// <summary>The names of the models shown, card first.</summary>
    private static string[] Shown(NavigationWorld w)
    {
        var preview = w.Runtime.ComponentsOf<CardSetSelector>().Single();
        // A model counts only if it and its direct children are all active. The order of the four
        // lists matters, because the caller compares with SequenceEqual.
        return preview.cards.Concat(preview.cardsMobile).Concat(preview.tables).Concat(preview.tablesMobile)
            .Where(m => m!.ActiveInHierarchy && m.Transform.Children.All(c => c.GameObject.ActiveInHierarchy))
            .Select(m => m!.Name).ToArray();
    }

    [Fact]
    public void The_preview_shows_the_chosen_set_and_follows_the_card_set_button_the_mobile_set_and_the_table_option()
    {
        using var w = new NavigationWorld();
        w.Host.Frame();
        // The setting counts from 0 and the model names from 1, so 2 shows "Sample Card 3".
        UISettings.selectionSet = 2;
        w.Enter("Settings");
        w.Host.Frame();

        // Each step starts from the state the one before it left: the table hidden in the third
        // step stays hidden when the mobile set is switched on in the fourth.
        var steps = new (string Action, string[] Shown)[]
        {
            ("enter", new[] { "Sample Card 3", "Table 3" }),
            ("Cards & Table", new[] { "Sample Card 4", "Table 4" }),
            ("Show Table", new[] { "Sample Card 4" }),
            ("Mobile Cardset", new[] { "Sample Card Mobile 4" }),
            ("Show Table", new[] { "Sample Card Mobile 4", "Table Mobile 4" }),
            ("Cards & Table", new[] { "Sample Card Mobile 5", "Table Mobile 5" }),
            ("Mobile Cardset", new[] { "Sample Card 5", "Table 5" }),
        };
        foreach (var (action, shown) in steps)
        {
            if (action != "enter") w.Press(action);
            Assert.True(shown.SequenceEqual(Shown(w)), $"after {action}: {string.Join(", ", Shown(w))}");
        }
    }

    [Fact]
    public void The_preview_keeps_turning_about_its_upright_axis_and_the_light_follows_faster_graphics()
    {
        using var w = new NavigationWorld();
        w.Host.Frame();
        UISettings.fasterRender = true;
        w.Enter("Settings");
        var preview = w.Runtime.ComponentsOf<CardSetSelector>().Single();
        var up = preview.Transform.Up;
        var before = preview.Transform.Forward;

        w.Host.RunSeconds(1);

        // Acos yields 0 to 180 degrees, so this measures the turn only up to half a circle. The
        // clamp stops a dot product rounded just past 1 from giving NaN.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, preview.Transform.Forward), -1, 1)) * 180 / MathF.PI;
        // After one second the angle equals the speed in degrees per second; precision 0 compares
        // whole degrees.
        Assert.Equal(preview.rotSpeed, turned, 0);
        Assert.True(Vector3.Distance(up, preview.Transform.Up) < 1e-4f, "the turning axis tipped");
        Assert.Equal(Engine.Rendering.ShadowMode.None, preview.sceneLight!.Shadows);
        w.Press("Faster Render");
        Assert.Equal(Engine.Rendering.ShadowMode.Soft, preview.sceneLight.Shadows);
    }
}
