using Pelloran.Engine.Core;

namespace Pelloran.Engine.Rendering;

/// <summary>A light shining along its object's forward axis (spot and directional).</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Full cone angle in degrees, for a spot light.</summary>
    public float SpotAngle { get; set; } = 30f;

    public float Range { get; set; } = 50f;

    public ShadowMode Shadows { get; set; } = ShadowMode.None;

    public float ShadowStrength { get; set; } = 0.6f;
}
