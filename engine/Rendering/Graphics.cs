using Pelloran.Engine.Core;

namespace Pelloran.Engine.Rendering;

/// <summary>
/// The drawing state that every camera of a runtime shares, and the way to make a camera draw on
/// demand: a camera that is switched off never draws by itself, but <see cref="Render"/> makes it draw
/// its target texture once, now. The window back-end plugs itself in as <see cref="Backend"/>; headless
/// a render only runs the will-render hooks and counts the picture in its texture.
/// </summary>
public sealed class Graphics(Runtime runtime)
{
    /// <summary>How many lights a surface is shaded by; the others are left out (0: ambient light only).</summary>
    public int PixelLightCount { get; set; } = 4;

    /// <summary>Draws with front and back faces swapped, for a view that is a mirror image.</summary>
    public bool InvertCulling { get; set; }

    /// <summary>The camera drawing at this moment, if any.</summary>
    public Camera? CurrentCamera { get; private set; }

    /// <summary>The window back-end; null headless.</summary>
    public IGraphicsBackend? Backend { get; set; }

    /// <summary>Draws the camera into its target texture now (the window when it has none).</summary>
    public void Render(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (Backend != null)
        {
            Backend.Render(camera);
            return;
        }
        using (Drawing(camera)) RunWillRenderHooks(camera);
        if (camera.TargetTexture != null) camera.TargetTexture.RenderCount++;
    }

    /// <summary>Draws the faces of a cube map that <paramref name="faceMask"/> selects (bit 0..5: +x, −x, +y, −y, +z, −z) from the camera's position.</summary>
    public void RenderToCubemap(Camera camera, RenderTexture cube, int faceMask = 63)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(cube);
        if (!cube.IsCube) throw new ArgumentException("the texture is not a cube map", nameof(cube));
        if ((faceMask & 63) == 0) return;
        if (Backend != null) Backend.RenderToCubemap(camera, cube, faceMask & 63);
        else cube.RenderCount++;
    }

    /// <summary>Lets go of a render texture's picture on the graphics card.</summary>
    public void Release(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Backend?.Release(texture);
    }

    /// <summary>Marks <paramref name="camera"/> as the one drawing until the scope ends; scopes nest.</summary>
    /// <summary>
    /// Makes and uploads a texture ahead of its first showing (a screen that waits anyway readies the
    /// next one's). Without a window back-end it does nothing: nothing is ever drawn there.
    /// </summary>
    public void Prepare(Texture texture) => Backend?.Prepare(texture);

    /// <summary>Frees a texture's copy on the graphics card (nothing shows it for now); a later showing uploads it again.</summary>
    public void Release(Texture texture) => Backend?.Release(texture);

    public IDisposable Drawing(Camera camera)
    {
        var outer = CurrentCamera;
        CurrentCamera = camera;
        return new Scope(this, outer);
    }

    /// <summary>
    /// Tells every <see cref="RenderHook"/> whose object this camera is about to draw (a live mesh on one of
    /// the camera's layers), so it can prepare what the object shows. Call with the camera as current.
    /// </summary>
    public void RunWillRenderHooks(Camera camera)
    {
        foreach (var hook in runtime.ComponentsOf<RenderHook>())
        {
            if (!hook.IsActiveAndEnabled || !hook.Started) continue;
            var renderer = hook.GameObject.GetComponent<MeshRenderer>();
            if (renderer == null || !renderer.IsActiveAndEnabled || renderer.Mesh == null) continue;
            if ((camera.CullingMask & (1 << hook.GameObject.Layer)) == 0) continue;
            runtime.Guard(hook.OnWillRenderObject, hook, nameof(RenderHook.OnWillRenderObject));
        }
    }

    private sealed class Scope(Graphics graphics, Camera? outer) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            graphics.CurrentCamera = outer;
        }
    }
}

/// <summary>What the window back-end does for <see cref="Graphics"/>.</summary>
public interface IGraphicsBackend
{
    void Render(Camera camera);

    void RenderToCubemap(Camera camera, RenderTexture cube, int faceMask);

    void Release(RenderTexture texture);

    /// <summary>Readies a texture for drawing now (made and uploaded), so that its first showing costs nothing.</summary>
    void Prepare(Texture texture)
    {
    }

    /// <summary>Frees a texture's copy on the graphics card; a later showing uploads it again.</summary>
    void Release(Texture texture)
    {
    }
}
