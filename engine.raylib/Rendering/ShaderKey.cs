namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// Which scene shader a surface is drawn with: unlit, or lit by the lights of the frame
/// (<see cref="Lights"/>: one letter a light, 'D' directional, 'S' spot, 'P' point) with the shadow of
/// light <see cref="ShadowLight"/> (-1: none) filtered softly or not, and mixed with a reflection
/// (<see cref="Reflection"/>: none, a cube map of the surroundings, or a planar mirror's picture).
/// <see cref="VertexLights"/> are the lights after those, shaded per vertex: diffuse light only, no
/// shadow and no highlight, for a pass that allows fewer pixel lights (a reflection).
/// </summary>
internal readonly record struct ShaderKey(bool Unlit, string Lights, int ShadowLight, bool SoftShadow,
    ReflectionKind Reflection = ReflectionKind.None, string VertexLights = "")
{
    public static readonly ShaderKey UnlitKey = new(true, "", -1, false);
}

internal enum ReflectionKind
{
    None,
    /// <summary>An environment cube map, looked up along the reflected view direction.</summary>
    Cube,
    /// <summary>A mirror's picture, looked up at each point's projected screen position.</summary>
    Planar,
}
