using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;

namespace Pelloran.Game.Scenes;

/// <summary>
/// Frames the table in the area below the tab bar: the main camera keeps the bar's height clear at the
/// top of its view, so no pile lies under a tab at any zoom or in the top-down view.
/// </summary>
/// <remarks>Hooks: <see cref="OnStart"/> and <see cref="OnUpdate"/> follow the bar's height on the screen.</remarks>
public sealed class ViewBelowBar : Component
{
    /// <summary>The bar's height on its canvas.</summary>
    public float barHeight = TabBar.Height;

    protected override void OnStart() => Fit();

    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        var canvas = Transform.Parent?.GameObject.GetComponent<Canvas>();
        var camera = Camera.Main(Runtime);
        if (canvas == null || camera == null) return;
        camera.TopInset = barHeight * canvas.Scale;
    }
}
