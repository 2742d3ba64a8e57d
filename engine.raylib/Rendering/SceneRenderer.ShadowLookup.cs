using System.Numerics;
using Raylib_cs;
using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// A frame drawn whole reads the shadow map only where a shadow can fall: the large surfaces (the table, the
/// ground under it) are drawn in two sets of window rectangles, under the casters' shadows with the shadow
/// lookup and elsewhere without it. Where no caster is over a point the lookup finds it lit, so the picture is
/// the same; the lookup is about half of what a pixel of the table costs in software GL.
/// </summary>
public sealed partial class SceneRenderer
{
    // What each shadow caster covers across the light this frame, and the light's turn, from the shadow pass.
    private readonly List<(MeshRenderer Caster, Vector3 Min, Vector3 Max)> casterFootprints = new();
    private bool shadowFootprintsSet;
    // This frame is drawn whole because much is in motion (the win's explosion): only then is the table split.
    // Other frames drawn whole (a scene's first, a camera in flight) gain nothing from it, and the split's
    // programs without the lookup cost the first picture some 10 ms to compile.
    private bool muchMoving;
    private readonly List<int> plainOrder = new();
    private readonly ScreenTiles lookupTiles = new();
    private readonly List<ScreenRect> lookupRects = new();

    // A surface is drawn in two sets once it covers this share of the window: smaller ones are not worth the draw calls.
    private const int LargeSurfaceShare = 16;

    /// <summary>
    /// Read the shadow map, in frames drawn whole because much moves, only where a caster's shadow can fall on the large surfaces.
    /// Off, those surfaces read it everywhere (the same picture, at the cost of the lookup in every pixel).
    /// </summary>
    public bool LimitShadowLookup { get; set; } = true;

    /// <summary>The camera's surfaces in order, the large shadow receivers each in its two sets of rectangles.</summary>
    private void DrawWithShadowWhereItFalls(List<int> indices, int width, int height, Matrix4x4 viewProjection, in CameraPass cameraPass, ref RenderStats stats)
    {
        float rim = SoftShadowWidth * 2f + 4f * drawShadow!.TexelWorldSize;
        Matrix4x4.Invert(lightRotationNow, out var lightToWorld);
        var along = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, lightToWorld));
        long windowArea = (long)width * height;
        long free = 0;
        plainOrder.Clear();
        foreach (int index in indices)
        {
            var item = items[index];
            var onScreen = item.Transparent || item.Material.Unlit || !item.Renderer.ReceiveShadows
                ? default
                : OnScreen(item, viewProjection, width, height);
            if (onScreen.Area * LargeSurfaceShare < windowArea)
            {
                plainOrder.Add(index);
                continue;
            }
            // Whatever came before it is drawn first, so the order (and with it which of two surfaces at the
            // same depth shows) stays as it is.
            if (plainOrder.Count > 0) DrawInOrder(plainOrder, drawShadow, cameraPass, ref stats);
            plainOrder.Clear();

            LightBounds(item, lightRotationNow, out var lightMin, out var lightMax);
            item = item with { LightMin = lightMin, LightMax = lightMax };
            lookupTiles.Reset(width, height);
            // A convex mesh shades none of its own sides that face the light: its own footprint is left out.
            bool convex = GpuMesh.Get(item.Renderer.Mesh!).Convex;
            // Nor does a caster outside the map's rectangle cast any shadow; one partly inside casts with that part.
            var (mapMin, mapMax) = drawShadow.LightBox;
            foreach (var (caster, min, max) in casterFootprints)
            {
                if (convex && ReferenceEquals(caster, item.Renderer)) continue;
                var inMin = new Vector3(MathF.Max(min.X, mapMin.X), MathF.Max(min.Y, mapMin.Y), min.Z);
                var inMax = new Vector3(MathF.Min(max.X, mapMax.X), MathF.Min(max.Y, mapMax.Y), max.Z);
                if (inMin.Z > mapMax.Z) continue;
                if (inMin.X > inMax.X || inMin.Y > inMax.Y) continue;
                lookupTiles.Mark(ShadowReach(item, (inMin, inMax), rim, viewProjection, lightToWorld, along, width, height));
            }
            plainOrder.Add(index);
            Rlgl.EnableScissorTest();
            foreach (bool lookup in new[] { true, false })
            {
                lookupTiles.Rectangles(lookupRects, ofMarked: lookup);
                foreach (var rect in lookupRects)
                {
                    var clipped = Intersect(rect, onScreen);
                    if (clipped.Empty) continue;
                    Rlgl.Scissor(clipped.X0, clipped.Y0, clipped.X1 - clipped.X0, clipped.Y1 - clipped.Y0);
                    DrawInOrder(plainOrder, drawShadow, cameraPass, ref stats, shadowLookup: lookup);
                    if (!lookup) free += clipped.Area;
                }
            }
            Rlgl.DisableScissorTest();
            plainOrder.Clear();
        }
        if (plainOrder.Count > 0) DrawInOrder(plainOrder, drawShadow, cameraPass, ref stats);
        stats.ShadowFreePixels = free;
    }

    private static ScreenRect Intersect(ScreenRect a, ScreenRect b) =>
        new(Math.Max(a.X0, b.X0), Math.Max(a.Y0, b.Y0), Math.Min(a.X1, b.X1), Math.Min(a.Y1, b.Y1));
}
