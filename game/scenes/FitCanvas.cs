using Pelloran.Engine.Core;
using Pelloran.Engine.UI;

namespace Pelloran.Game.Scenes;

/// <summary>
/// Scales its canvas so the whole 1280 × 720 layout fits the window, whatever its shape: by the width in
/// a window narrower than 16:9, by the height in a wider one. The spare room goes to the margins.
/// </summary>
/// <remarks>Hooks: <see cref="OnStart"/> and <see cref="OnUpdate"/> follow the window's size.</remarks>
public sealed class FitCanvas : Component
{
    protected override void OnStart() => Fit();

    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas == null) return;
        float width = Math.Max(1, Runtime.ScreenWidth), height = Math.Max(1, Runtime.ScreenHeight);
        bool narrower = width / height < canvas.ReferenceWidth / canvas.ReferenceHeight;
        canvas.MatchWidthOrHeight = narrower ? 0f : 1f;
    }
}
