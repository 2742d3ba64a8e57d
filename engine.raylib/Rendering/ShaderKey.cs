namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// Which scene shader a surface is drawn with: unlit, or lit by the lights of the frame
/// (<see cref="Lights"/>: one letter a light, 'D' directional, 'S' spot, 'P' point) with the shadow of
/// light <see cref="ShadowLight"/> (-1: none) filtered softly or not.
/// </summary>
internal readonly record struct ShaderKey(bool Unlit, string Lights, int ShadowLight, bool SoftShadow)
{
    public static readonly ShaderKey UnlitKey = new(true, "", -1, false);
}
