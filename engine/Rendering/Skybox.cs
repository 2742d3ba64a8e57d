using Pelloran.Engine.Core;

namespace Pelloran.Engine.Rendering;

/// <summary>
/// The sky a camera that clears to its sky box shows. The window back-end does not paint skies yet: such
/// a camera clears to its background colour.
/// </summary>
public sealed class Skybox : Component
{
    public Material? Material { get; set; }
}
