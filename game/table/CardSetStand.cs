using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Engine.UI;

namespace Pelloran.Game.Table;

/// <summary>
/// Keeps the card-set model standing in its open area of the settings screen, whatever the window's
/// shape: once a frame it puts the stand under the middle of the area, a fixed depth in front of the
/// camera, turned toward the camera and tipped so the table is seen from above, and sizes it with the
/// area.
/// </summary>
/// <remarks>Hooks: <see cref="OnStart"/> and <see cref="OnUpdate"/> place the stand.</remarks>
public sealed class CardSetStand : Component
{
    /// <summary>The open area the model stands in.</summary>
    public UiRect? stage;

    /// <summary>How far in front of the camera the model stands.</summary>
    public float depth = 20f;

    /// <summary>How far below the area's middle the stand is, at full size, so the card over it is in the middle.</summary>
    public float drop = 1.65f;

    /// <summary>Degrees the stand is tipped toward the camera.</summary>
    public float tilt = 30f;

    /// <summary>The area's share of the screen height at which the model has its full size.</summary>
    public float fullSizeShare = 508f / 720f;

    protected override void OnStart() => Place();

    protected override void OnUpdate() => Place();

    private void Place()
    {
        var camera = Camera.Main(Runtime);
        if (stage == null || camera == null || Runtime.ScreenHeight <= 0) return;
        var area = Runtime.Ui.ScreenRectOf(stage);
        if (area.IsEmpty) return;
        float size = area.Height / Runtime.ScreenHeight / fullSizeShare;
        var middle = camera.ScreenToWorldPoint(new Vector3(area.Center, depth));
        var at = middle - camera.Transform.Up * drop * size;
        Transform.Position = at;
        Transform.LocalScale = new Vector3(size);
        var toCamera = at - camera.Transform.Position;
        float facing = MathF.Atan2(toCamera.X, toCamera.Z) * 180f / MathF.PI;
        Transform.EulerAngles = new Vector3(-tilt, facing, 0);
    }
}
