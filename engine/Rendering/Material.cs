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

    public bool HasProperty(string property) => properties.ContainsKey(property);

    public override string ToString() => $"Material({Name})";
}
