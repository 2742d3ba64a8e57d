/*
 * Deals Klondike at several window sizes and camera views, then projects the corners of the bases
 * and cards to the screen and checks that they lie inside the window and below the tab bar. At the
 * end it goes the other way, from a screen point back to the table, to show that picking agrees
 * with the picture. Screen Y grows upward here, so the bar takes the highest values.
 */
using System.Numerics;
using Pelloran.Game.Games.Klondike;
using Pelloran.Game.Scenes;
using Pelloran.Game.Tests.Klondike;

namespace Pelloran.Game.Tests.Scenes;

/// <summary>The table is framed in the area below the tab bar: every pile stays in sight and out from under the tabs.</summary>
public sealed class TableFramingTests
{
    public enum View { Default, ZoomedIn, ZoomedOut, TopDown }

    [Theory]
    [InlineData(View.Default, 1280, 720)]
    [InlineData(View.ZoomedIn, 1280, 720)]
    [InlineData(View.ZoomedOut, 1280, 720)]
    [InlineData(View.TopDown, 1280, 720)]
    [InlineData(View.ZoomedIn, 1024, 768)]
    [InlineData(View.TopDown, 1920, 1080)]
    public void Every_pile_of_a_fresh_deal_shows_below_the_tab_bar(View view, int width, int height)
    {
        var h = new KlondikeHarness();
        // The size is set before the scene is entered, so the camera starts out with it.
        h.Runtime.ScreenWidth = width;
        h.Runtime.ScreenHeight = height;
        h.Enter();
        Assert.True(h.Host.RunUntilIdle(20));
        string key = view switch { View.ZoomedIn => "z", View.ZoomedOut => "a", View.TopDown => "c", _ => "" };
        if (key != "")
        {
            h.Runtime.Input.SetKey(key, true);
            // The key is held for two seconds, and the four after its release let the view settle
            // before it is measured.
            h.Host.RunSeconds(2f);
            h.Runtime.Input.SetKey(key, false);
            h.Host.RunSeconds(4f);
        }

        var camera = Engine.Rendering.Camera.Main(h.Runtime)!;
        // The smaller ratio wins: 1024x768 gives min(0.8, 1.07) = 0.8, and 1920x1080 gives 1.5.
        float scale = Math.Min(width / 1280f, height / 720f);
        float barBottom = height - TabBar.Height * scale;
        Assert.Equal(TabBar.Height * scale, camera.TopInset, 2);
        var piles = CreateCardsKlondike.BasesArray.Select(b => b!.Transform)
            .Concat(CreateCardsKlondike.CardsArray.Select(c => c.card!.Transform)).ToList();
        foreach (var t in piles)
        {
            // The card's four corners, a card being 2 by 2.8 lying flat.
            foreach (var corner in new[] { new Vector3(-1, 0, -1.4f), new Vector3(1, 0, -1.4f), new Vector3(-1, 0, 1.4f), new Vector3(1, 0, 1.4f) })
            {
                var s = camera.WorldToScreenPoint(t.Position + corner);
                Assert.True(s.X >= 0 && s.X <= width && s.Y >= 0 && s.Y <= barBottom,
                    $"{t.GameObject.Name} at {t.Position} shows at {s} in a {width}x{height} window, bar from {barBottom}");
            }
        }
        // The pointer picks what the picture shows there: the middle of the stock under the pointer is the stock.
        var stock = CreateCardsKlondike.BasesArray[CreateCardsKlondike.StockSlot]!;
        var onScreen = camera.WorldToScreenPoint(stock.Transform.Position);
        var ray = camera.ScreenPointToRay(new Vector2(onScreen.X, onScreen.Y));
        // Distance along the ray to the stock's height: from height 10 with a direction Y of -0.8
        // down to 0 it is -10 / -0.8 = 12.5.
        float along = (stock.Transform.Position.Y - ray.Origin.Y) / ray.Direction.Y;
        Assert.True(Vector3.Distance(ray.Origin + ray.Direction * along, stock.Transform.Position) < 0.01f);
    }
}
