/*
 * Checks that the screens fit windows of several shapes and that the layout scales with the
 * window. Both tests set the runtime's screen size, run frames, and compare the resulting screen
 * rectangles.
 */
using Pelloran.Engine.UI;

namespace Pelloran.Game.Tests.Navigation;

public class LayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1600, 1200)]
    public void EveryScreenFitsTheWindowWhateverItsSize(int width, int height)
    {
        foreach (var scene in new[] { "Game", "Settings", "Instructions", "About" })
        {
            using var w = new NavigationWorld();
            w.Language(0);
            // Set before Enter, so that the screen is built for this size from its first frame.
            w.Runtime.ScreenWidth = width;
            w.Runtime.ScreenHeight = height;
            w.Enter(scene);
            w.Host.Frame(2);

            // Content of a scroll view is left out because it may be longer than the view and
            // reach past the window.
            foreach (var rect in w.Runtime.ComponentsOf<UiRect>().Where(r => r.IsActiveAndEnabled && !InsideScrollView(r)))
            {
                // Half a unit of slack on each side absorbs rounding.
                var r = w.Runtime.Ui.ScreenRectOf(rect);
                // The stretched strip of the tab bar may run to the very edges; nothing goes past them.
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f,
                    $"{scene} at {width}x{height}: {rect.GameObject.Name} lies at {r}");
            }
        }
    }

    [Fact]
    public void ALargerWindowDrawsTheSameLayoutLarger()
    {
        using var w = new NavigationWorld();
        w.Enter("Settings");
        var small = w.Runtime.Ui.ScreenRectOf(w.Widget<UiRect>("Games Card"));
        w.Runtime.ScreenWidth = 1920;
        w.Runtime.ScreenHeight = 1080;
        w.Host.Frame();
        var large = w.Runtime.Ui.ScreenRectOf(w.Widget<UiRect>("Games Card"));
        // 1.5 is both 1920/1280 and 1080/720, so the test counts on a starting window of 1280x720.
        Assert.Equal(small.Width * 1.5f, large.Width, 1);
        Assert.Equal(small.Height * 1.5f, large.Height, 1);
    }

    private static bool InsideScrollView(UiRect rect)
    {
        // The walk starts at the parent, so a scroll view's own rectangle is still checked unless
        // it lies inside another one.
        for (var t = rect.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollView>() != null) return true;
        return false;
    }
}
