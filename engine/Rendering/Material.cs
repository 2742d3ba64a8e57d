using System.Numerics;

namespace Pelloran.Engine.Rendering;

/// <summary>
/// How a surface looks: a texture, a colour and any named properties a shader reads. Materials are
/// shared between objects; a per-object tint lives on the renderer instead, so it never leaks.
/// </summary>
public sealed class Material(string name)
{
    private readonly Dictionary<string, object> properties = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public Texture? MainTexture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Shinier surfaces catch the light; 0 is matte.</summary>
    public float Glossiness { get; set; } = 0.2f;

    /// <summary>Drawn without lighting (pictures, effects).</summary>
    public bool Unlit { get; set; }

    public bool Transparent { get; set; }

    public void SetColor(string property, Color value) => properties[property] = value;

    public Color GetColor(string property) => properties.TryGetValue(property, out var v) && v is Color c ? c : Color.White;

    public void SetFloat(string property, float value) => properties[property] = value;

    public float GetFloat(string property, float fallback = 0f) =>
        properties.TryGetValue(property, out var v) && v is float f ? f : fallback;

    public void SetTexture(string property, Texture? value)
    {
        if (value == null) properties.Remove(property);
        else properties[property] = value;
    }

    public Texture? GetTexture(string property) => properties.TryGetValue(property, out var v) ? v as Texture : null;

    /// <summary>
    /// Puts a camera's picture into a named slot (a reflection, an environment cube map). Null empties
    /// the slot but keeps it, so the material still says it has one for a mirror to fill.
    /// </summary>
    public void SetRenderTexture(string property, RenderTexture? value) => properties[property] = new RenderTextureSlot(value);

    public RenderTexture? GetRenderTexture(string property) =>
        properties.TryGetValue(property, out var v) && v is RenderTextureSlot slot ? slot.Texture : null;

    public void SetMatrix(string property, Matrix4x4 value) => properties[property] = value;

    public Matrix4x4? GetMatrix(string property) => properties.TryGetValue(property, out var v) && v is Matrix4x4 m ? m : null;

    public bool HasProperty(string property) => properties.ContainsKey(property);

    public override string ToString() => $"Material({Name})";

    private sealed record RenderTextureSlot(RenderTexture? Texture);
}
