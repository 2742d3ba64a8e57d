using System.Numerics;
using Raylib_cs;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Scenery;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests.Screens;

/// <summary>The start-up scenery in a 1280 × 720 window on a fixed clock, looked at along its way.</summary>
public class SplashSceneryTests
{
    private static bool Gold((byte R, byte G, byte B) p) => p.R > 150 && p.G > 100 && p.B < p.G * 0.75 && p.R > p.B + 80;

    /// <summary>The share of the pixels on the screen rectangle between two world points that pass the test.</summary>
    private static double Share(ScreenImage shot, Camera camera, Vector3 a, Vector3 b, Func<(byte R, byte G, byte B), bool> test)
    {
        var sa = camera.WorldToScreenPoint(a);
        var sb = camera.WorldToScreenPoint(b);
        int x0 = (int)MathF.Min(sa.X, sb.X), x1 = (int)MathF.Max(sa.X, sb.X);
        int y0 = (int)MathF.Min(sa.Y, sb.Y), y1 = (int)MathF.Max(sa.Y, sb.Y);
        int hits = 0, all = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                all++;
                if (test(shot.AtScreenPoint(new Vector3(x, y, 0)))) hits++;
            }
        return all == 0 ? 0 : (double)hits / all;
    }

    [WindowFact]
    public void The_flight_shows_the_maker_then_the_title_on_its_mirror_floor_and_letters_light_up_under_the_pointer()
    {
        RandomCamera flight = null!;
        using var window = new TestWindow(r => flight = SplashScenery.Build(r), 1280, 720);
        // The desktop's pointer rests in the window's top corner, over nothing, until the test moves it.
        var at = Raylib.GetWindowPosition();
        Desktop.Xdotool("mousemove", ((int)at.X + 2).ToString(), ((int)at.Y + 2).ToString());
        var shots = new Dictionary<double, ScreenImage>();
        foreach (var time in new[] { 0.5, 1.5, 3.0, 5.0, 8.0 })
        {
            window.FramesUntil(() => window.Runtime.Clock.Time >= time - 1e-6, 60);
            shots[time] = window.Screenshot($"splash-{time:0.0}s");
        }

        // Early on the maker's logo fills the middle of the picture with gold.
        var early = shots[0.5].Find(Gold);
        Assert.True(early.Count > 8000, $"only {early.Count} gold pixels at 0.5 s");
        Assert.True(Vector2.Distance(early.Centre, new Vector2(640, 360)) < 200, $"the gold sits at {early.Centre}");
        Assert.True(flight.godown);

        // At rest the camera looks at the title; its letters stand on the floor and show in it.
        var camera = flight.GameObject.GetComponent<Camera>()!;
        var title = flight.gameLogo!;
        var rest = shots[8.0];
        int lettersLit = 0, mirrored = 0;
        var seen = new List<string>();
        foreach (var letter in title.Children)
        {
            var body = letter.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
            var low = letter.TransformPoint(body.BoundsMin);
            var high = letter.TransformPoint(body.BoundsMax);
            if (Share(rest, camera, low, high, Gold) > 0.2) lettersLit++;
            // The letter's image in the floor, upside down below its foot: dimmer, but warm.
            var sa = camera.WorldToScreenPoint(low with { Y = -low.Y });
            seen.Add($"{sa} {rest.AtScreenPoint(sa)} {rest.AtScreenPoint(camera.WorldToScreenPoint(((low + high) / 2) with { Y = -(low.Y + high.Y) / 2 }))}");
            if (Share(rest, camera, low with { Y = -low.Y }, high with { Y = -high.Y }, p => p.R > 40 && p.R > p.B + 15) > 0.15) mirrored++;
        }
        Assert.True(lettersLit >= title.ChildCount - 2, $"{lettersLit} of {title.ChildCount} letters show gold at rest");
        Assert.True(mirrored >= title.ChildCount / 2, $"only {mirrored} letters show in the mirror floor: {string.Join("; ", seen)}");

        // Under the pointer a letter brightens towards white.
        var first = title.GetChild(0);
        var firstBody = first.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        var firstMiddle = first.TransformPoint((firstBody.BoundsMin + firstBody.BoundsMax) / 2);
        var screen = camera.WorldToScreenPoint(firstMiddle);
        var before = first.GameObject.GetComponent<MeshRenderer>()!.GetMaterial(0)!.Color;
        Desktop.Xdotool("mousemove", ((int)(at.X + screen.X)).ToString(), ((int)(at.Y + 720 - screen.Y)).ToString());
        Assert.True(window.FramesUntil(() => first.GameObject.GetComponent<LetterAnimation>()!.illum, 10));
        window.Frames(12);
        var lit = window.Screenshot("splash-letter-lit");
        var after = first.GameObject.GetComponent<MeshRenderer>()!.GetMaterial(0)!.Color;
        Assert.True(after.B > before.B + 0.4f, $"the letter's colour went from {before} to {after}");
        var second = title.GetChild(1);
        Assert.False(second.GameObject.GetComponent<LetterAnimation>()!.illum);
        Assert.True(lit.Find(p => p.R > 220 && p.G > 210 && p.B > 170).Count > 300, "no near-white letter on screen");
    }
}
