using Pelloran.Engine.Core;

namespace Pelloran.Engine.Rendering;

/// <summary>
/// A component told each time a camera is about to draw its object (<see cref="Graphics.CurrentCamera"/>
/// is that camera), before the camera's picture is begun: a mirror renders its reflection here.
/// </summary>
public abstract class RenderHook : Component
{
    protected internal abstract void OnWillRenderObject();
}
