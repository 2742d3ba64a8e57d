using Pelloran.Engine.Core;

namespace Pelloran.Engine.Rendering;

/// <summary>
/// Draws a mesh with one material per sub-mesh. <see cref="Materials"/> are shared assets; a tint set
/// here colours only this object (a highlighted card), never the other objects sharing its material.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material?[] materials = Array.Empty<Material?>();
    private Color[] tints = Array.Empty<Color>();

    public Mesh? Mesh { get; set; }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The material slots. Assigning keeps the tints of slots that still exist.</summary>
    public Material?[] Materials
    {
        get => (Material?[])materials.Clone();
        set
        {
            materials = (Material?[])value.Clone();
            var old = tints;
            tints = new Color[materials.Length];
            for (int i = 0; i < tints.Length; i++) tints[i] = i < old.Length ? old[i] : Color.White;
        }
    }

    public int SlotCount => materials.Length;

    public Material? GetMaterial(int slot) => slot < materials.Length ? materials[slot] : null;

    public void SetMaterial(int slot, Material? material)
    {
        if (slot >= materials.Length)
        {
            var grown = new Material?[slot + 1];
            materials.CopyTo(grown, 0);
            Materials = grown;
        }
        materials[slot] = material;
    }

    public Color GetTint(int slot) => slot < tints.Length ? tints[slot] : Color.White;

    public void SetTint(int slot, Color tint)
    {
        if (slot >= tints.Length) SetMaterial(slot, GetMaterial(slot));
        tints[slot] = tint;
    }

    /// <summary>Tints every slot.</summary>
    public void SetTint(Color tint)
    {
        for (int i = 0; i < tints.Length; i++) tints[i] = tint;
    }
}
