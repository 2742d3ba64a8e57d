using System.Numerics;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>The lights and the shadow of one frame, as the scene shaders read them.</summary>
internal sealed class FrameLighting
{
    public Vector3 Ambient;
    public readonly Vector3[] Position = new Vector3[ShaderSources.MaxLights];
    public readonly Vector3[] Direction = new Vector3[ShaderSources.MaxLights];
    public readonly Vector3[] Color = new Vector3[ShaderSources.MaxLights];
    public readonly Vector2[] Cone = new Vector2[ShaderSources.MaxLights];
    public readonly float[] Range = new float[ShaderSources.MaxLights];

    /// <summary>One letter per light: 'D' directional, 'S' spot, 'P' point.</summary>
    public string Kinds = "";

    /// <summary>Index of the light whose shadow is drawn, or -1.</summary>
    public int ShadowLight = -1;

    public bool SoftShadow;
    public Matrix4x4 ShadowMatrix;
    public float ShadowStrength;
    public float ShadowBias;
    public float ShadowNormalOffset;
    public float ShadowSpread;
    public Vector2 ShadowTexel;
}
