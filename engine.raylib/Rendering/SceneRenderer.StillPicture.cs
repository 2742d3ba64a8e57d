using System.Numerics;
using Raylib_cs;
using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using RMesh = Raylib_cs.Mesh;
using Camera = Pelloran.Engine.Rendering.Camera;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// The still picture of the window's camera: what has not changed for a while (the table, the resting cards)
/// is shaded once into a picture with its depth, under a shadow map of the resting casters only. Each frame
/// copies it into the window and shades only the rest: the moving cards under the full shadow map (the
/// resting casters' map with the moving ones drawn over a copy of it), and, clipped to where the moving
/// cards' shadows can fall, the resting surfaces beneath them, drawn again over their own depth.
/// </summary>
public sealed partial class SceneRenderer
{
    private readonly List<(RMesh[] Pieces, Matrix4x4 World)> stillCasters = new();
    private readonly List<(RMesh[] Pieces, Matrix4x4 World)> movingCasters = new();
    private Matrix4x4 stillShadowView, stillShadowProjection;
    private bool stillShadowDirectional;
    private bool stillLayerLikeTheWindow = true;
    private readonly ScreenTiles reachTiles = new();
    private readonly List<ScreenRect> reachRects = new();
    private readonly List<ScreenRect> itemRects = new();
    private readonly List<(int Index, int FirstRect, int RectCount)> receiverPlan = new();
    private readonly ScreenTiles drawnTiles = new();
    private readonly List<ScreenRect> drawnRects = new();

    // Surfaces in motion beyond which a frame is drawn whole: a dragged run of cards is well below it.
    private const int MostMovingSurfaces = 40;

    /// <summary>
    /// Decides for this frame whether the window's camera draws over the still picture and whether that
    /// picture must be drawn again: when the camera, the lights, the window's size or a surface in it changed,
    /// or (now and then) to take in surfaces that have come to rest.
    /// </summary>
    private void PlanStillPicture(int width, int height)
    {
        stillCamera = null;
        stillRebuild = false;
        muchMoving = false;
        var camera = KeepStillPicture && !stillLayerFailed ? cameras.FirstOrDefault(c => c.TargetTexture == null) : null;
        if (camera == null || camera.ClearMode is not (CameraClear.SolidColor or CameraClear.Skybox))
        {
            DropStillPicture();
            return;
        }
        // Until something has come to rest (a scene's first frames) the picture would hold nothing: such a
        // frame is drawn whole, and the picture is not even made yet (that cost the first frame some 5 ms).
        if (stillMembers.Count == 0 && !AnyCalm())
        {
            stillKey = 0;
            return;
        }
        if (stillLayer == null || stillLayer.Width != width || stillLayer.Height != height)
        {
            stillLayer?.Dispose();
            // Nothing can be copied pixel for pixel into a multisampled window.
            stillLayer = NativeGl.WindowIsMultisampled() ? null : StillLayer.Create(width, height, stillLayerLikeTheWindow);
            stillKey = 0;
            if (stillLayer == null)
            {
                stillLayerFailed = true;
                return;
            }
        }

        var h = PictureHash.Start();
        h.Add(width);
        h.Add(height);
        h.Add(Ambient);
        h.Add(ShadowMapSize);
        h.Add(ShadowBias);
        h.Add(SoftShadowWidth);
        h.Add(camera.Runtime.Graphics.PixelLightCount);
        h.Add(camera.Runtime.Graphics.InvertCulling);
        AddLights(ref h);
        AddCamera(ref h, camera);
        long key = h.Value;
        // A view that changes frame after frame (a camera in flight, as over the start-up screen) would have
        // the picture made anew every frame, dearer than drawing the frame whole: while it changes, frames
        // are drawn whole, and the picture is made once the view has held for a frame.
        bool viewHeld = key == previousFrameKey;
        previousFrameKey = key;
        if (key != stillKey && !viewHeld)
        {
            stillKey = 0;
            return;
        }

        int present = 0, resting = 0, moving = 0;
        foreach (var item in items)
        {
            if (stillMembers.Contains(item.Signature)) present++;
            else if (item.Calm >= CalmFrames) resting++;
            if (item.Calm < CalmFrames && !item.Transparent) moving++;
        }
        // When much is in motion (a win's explosion), most of the picture is shaded again anyway, under
        // the moving shadows: the frame is drawn whole, and the still picture anew once things calm down.
        if (moving > MostMovingSurfaces)
        {
            stillKey = 0;
            muchMoving = true;
            return;
        }
        framesSinceStill++;
        stillRebuild = key != stillKey || present != stillMembers.Count || (resting > 0 && framesSinceStill >= RedrawStillEvery);
        if (stillRebuild)
        {
            stillKey = key;
            stillMembers.Clear();
            foreach (var item in items)
                if (item.Calm >= CalmFrames) stillMembers.Add(item.Signature);
        }
        stillCamera = camera;
    }

    private bool AnyCalm()
    {
        foreach (var item in items)
            if (item.Calm >= CalmFrames) return true;
        return false;
    }

    /// <summary>Whether a shadow map is held that <see cref="ReleaseSpareShadowMaps"/> would free.</summary>
    public bool HoldsSpareShadowMaps => shadowMap != null || movingShadowMap != null;

    /// <summary>
    /// Frees the shadow maps no frame over the still picture needs until something moves again, some 8 MiB
    /// of main memory under software GL: the whole frames' map and the moving casters' copy. The still
    /// picture and its own shadow map stay, so the first frame after (a card picked up, a button lit)
    /// costs what it did before; made again, those maps are drawn in that frame anyway.
    /// </summary>
    public void ReleaseSpareShadowMaps()
    {
        shadowMap?.Dispose();
        shadowMap = null;
        movingShadowMap?.Dispose();
        movingShadowMap = null;
    }

    private void DropStillPicture()
    {
        stillLayer?.Dispose();
        stillLayer = null;
        stillShadowMap?.Dispose();
        stillShadowMap = null;
        movingShadowMap?.Dispose();
        movingShadowMap = null;
        stillMembers.Clear();
        stillKey = 0;
        stillBoxSet = false;
    }

    /// <summary>
    /// The shadow maps of a frame over the still picture: the resting casters' map, drawn when the picture is,
    /// and, while something casting moves, a copy of it with the moving casters added. The light's box is the
    /// same for both, so a resting surface shades alike from either where no moving shadow falls; it is kept
    /// while the moving casters stay inside it, else both are drawn again with room to spare around them.
    /// </summary>
    private bool RenderStillShadowMaps(Light light, ref RenderStats stats)
    {
        var lightRotation = GlMatrices.LookAlong(Vector3.Zero, light.Transform.Forward, Vector3.UnitY);
        stillCasters.Clear();
        movingCasters.Clear();
        movingFootprints.Clear();
        var allMin = new Vector3(float.MaxValue);
        var allMax = new Vector3(float.MinValue);
        var movingMin = allMin;
        var movingMax = allMax;
        var restingMin = allMin;
        var restingMax = allMax;
        // Where a resting surface can take a shadow: a moving caster beyond it across the light or below it
        // (a card flung off the table) shades nothing in the picture and needs no room in the light's box.
        var receiverMin = new Vector3(float.MaxValue);
        var receiverMax = new Vector3(float.MinValue);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            LightBounds(item, lightRotation, out var min, out var max);
            items[i] = item with { LightMin = min, LightMax = max };
            if (!item.Renderer.ReceiveShadows || !stillMembers.Contains(item.Signature)) continue;
            receiverMin = Vector3.Min(receiverMin, min);
            receiverMax = Vector3.Max(receiverMax, max);
        }
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var (min, max) = (item.LightMin, item.LightMax);
            if (item.ShadowPieces is not { } pieces) continue;
            allMin = Vector3.Min(allMin, min);
            allMax = Vector3.Max(allMax, max);
            if (stillMembers.Contains(item.Signature))
            {
                stillCasters.Add((pieces, item.World));
                restingMin = Vector3.Min(restingMin, min);
                restingMax = Vector3.Max(restingMax, max);
                continue;
            }
            movingCasters.Add((pieces, item.World));
            if (min.X > receiverMax.X || max.X < receiverMin.X || min.Y > receiverMax.Y || max.Y < receiverMin.Y || min.Z > receiverMax.Z) continue;
            movingFootprints.Add((min, max));
            movingMin = Vector3.Min(movingMin, min);
            movingMax = Vector3.Max(movingMax, max);
        }
        lightRotationNow = lightRotation;
        // The whole-frame map must be drawn afresh when that way of drawing comes back.
        shadowMapCurrent = false;
        if (stillCasters.Count + movingCasters.Count == 0) return false;
        if (!EnsureShadowMap(ref stillShadowMap, out bool madeStill)) return false;
        // A new map holds nothing yet: the resting casters go in again, and with them the picture.
        if (madeStill) stillBoxSet = false;
        if (movingCasters.Count > 0 && !EnsureShadowMap(ref movingShadowMap, out _)) return false;

        stillShadowDirectional = light.Type == LightType.Directional;
        bool moving = movingFootprints.Count > 0;
        bool fits = stillBoxSet && (!stillShadowDirectional || !moving || Inside(movingMin, movingMax, stillBoxMin, stillBoxMax));
        if (stillRebuild || !fits)
        {
            var min = moving ? Vector3.Min(restingMin, movingMin) : restingMin;
            var max = moving ? Vector3.Max(restingMax, movingMax) : restingMax;
            if (stillCasters.Count == 0 && !moving)
            {
                min = allMin;
                max = allMax;
            }
            // Moving casters within the resting ones' box leave it as a whole frame would have it; the
            // shadows come out the same. Only casters beyond it need a wider box.
            bool beyond = moving && stillShadowDirectional && !Inside(movingMin, movingMax, restingMin, restingMax);
            if (beyond)
            {
                // Room for the moving casters to go on moving, a quarter of what they need now on each side;
                // a box that has grown once takes in the one before.
                var room = (max - min) * 0.25f + Vector3.One;
                min -= room;
                max += room;
                if (stillBoxSet && stillBoxWithMargin)
                {
                    min = Vector3.Min(min, stillBoxMin);
                    max = Vector3.Max(max, stillBoxMax);
                }
            }
            stillBoxMin = min;
            stillBoxMax = max;
            stillBoxSet = true;
            stillBoxWithMargin = beyond;
            stillRebuild = true;
            (stillShadowView, stillShadowProjection) = AimShadowMap(stillShadowMap!, light, lightRotation, min, max);
            DrawCasters(stillShadowMap!, stillShadowView, stillShadowProjection, stillCasters, clear: true, ref stats);
        }
        if (movingCasters.Count == 0)
        {
            drawShadow = stillShadowMap;
            return true;
        }

        var full = movingShadowMap!;
        full.ViewProjection = stillShadowMap!.ViewProjection;
        full.TexelWorldSize = stillShadowMap.TexelWorldSize;
        bool copied = NativeGl.CopyFramebuffer(stillShadowMap.Framebuffer, full.Framebuffer, full.Size, full.Size, NativeGl.DepthBufferBit);
        if (!copied) DrawCasters(full, stillShadowView, stillShadowProjection, stillCasters, clear: true, ref stats);
        DrawCasters(full, stillShadowView, stillShadowProjection, movingCasters, clear: false, ref stats);
        drawShadow = full;
        return true;
    }

    private static bool Inside(Vector3 min, Vector3 max, Vector3 boxMin, Vector3 boxMax) =>
        min.X >= boxMin.X && min.Y >= boxMin.Y && min.Z >= boxMin.Z && max.X <= boxMax.X && max.Y <= boxMax.Y && max.Z <= boxMax.Z;

    /// <summary>The window camera's pass over the still picture, drawing that picture first when it is due.</summary>
    private void DrawOverStill(Camera camera, int width, int height, Matrix4x4 viewProjection, in CameraPass cameraPass, ref RenderStats stats)
    {
        stillOrder.Clear();
        frameOrder.Clear();
        foreach (int index in order)
        {
            var item = items[index];
            if (!item.Transparent && !item.Reflects && stillMembers.Contains(item.Signature)) stillOrder.Add(index);
            else frameOrder.Add(index);
        }
        var layer = stillLayer!;
        var restingShadow = drawShadow == null ? null : stillShadowMap;
        if (stillRebuild)
        {
            Rlgl.EnableFramebuffer(layer.Framebuffer);
            Rlgl.Viewport(0, 0, width, height);
            Clear(camera.BackgroundColor);
            DrawInOrder(stillOrder, restingShadow, cameraPass, ref stats);
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, width, height);
            stillRebuild = false;
            framesSinceStill = 0;
            stats.StillPictureDrawn = true;
        }
        bool reshade = drawShadow != null && !ReferenceEquals(drawShadow, restingShadow) && movingFootprints.Count > 0;
        if (reshade) PlanShadowReceivers(width, height, viewProjection);
        else receiverPlan.Clear();
        if (!CopyStill(layer, camera, width, height, viewProjection))
        {
            // A window of other formats: the picture is made again in raylib's, which copy as a drawing.
            if (layer.LikeTheWindow)
            {
                stillLayerLikeTheWindow = false;
                layer.Dispose();
                stillLayer = null;
                stillKey = 0;
            }
            else
            {
                Log.Warning("The still picture could not be copied into the window: every frame is drawn whole.");
                stillLayerFailed = true;
            }
            Clear(camera.BackgroundColor);
            DrawInOrder(order, drawShadow, cameraPass, ref stats);
            return;
        }
        stats.StillPictureShown = true;
        if (reshade) DrawShadowReceivers(cameraPass, ref stats);
        DrawInOrder(frameOrder, drawShadow, cameraPass, ref stats);
    }

    /// <summary>
    /// Copies the still picture into the window: all its colour, and its depth only where this frame draws (what
    /// moves, and the resting surfaces shaded again), unless a later camera draws over the window's depth as it is.
    /// </summary>
    private bool CopyStill(StillLayer layer, Camera camera, int width, int height, Matrix4x4 viewProjection)
    {
        if (!layer.CopyColourInto(0)) return false;
        var window = new ScreenRect(0, 0, width, height);
        int at = cameras.IndexOf(camera);
        for (int i = at + 1; i < cameras.Count; i++)
            if (cameras[i].TargetTexture == null && cameras[i].ClearMode == CameraClear.Nothing)
                return layer.CopyDepthInto(0, window);
        drawnTiles.Reset(width, height);
        foreach (int index in frameOrder) drawnTiles.Mark(OnScreen(items[index], viewProjection, width, height));
        foreach (var (_, first, count) in receiverPlan)
            for (int k = first; k < first + count; k++) drawnTiles.Mark(reachRects[k]);
        drawnTiles.Rectangles(drawnRects);
        foreach (var rect in drawnRects)
            if (!layer.CopyDepthInto(0, rect)) return false;
        return true;
    }

    /// <summary>Where on the window an item's box falls, a little widened; the whole window when part of it is behind the eye.</summary>
    private static ScreenRect OnScreen(in DrawItem item, Matrix4x4 worldToClip, int width, int height)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = new Vector3((i & 1) == 0 ? item.BoundsMin.X : item.BoundsMax.X,
                (i & 2) == 0 ? item.BoundsMin.Y : item.BoundsMax.Y, (i & 4) == 0 ? item.BoundsMin.Z : item.BoundsMax.Z);
        return ScreenRect.Around(corners, worldToClip, width, height, 1e-4f);
    }

    private static void Clear(Pelloran.Engine.Rendering.Color bg)
    {
        Rlgl.ClearColor(Byte(bg.R), Byte(bg.G), Byte(bg.B), Byte(bg.A));
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Finds the resting surfaces that the moving casters' shadows can fall on, and for each the parts of the
    /// window where those shadows can reach it (with the soft rim). Each caster's reach is marked on a grid of
    /// tiles, so cards scattered over the table (the win) shade it again under their shadows only, not in the
    /// whole box around them.
    /// </summary>
    private void PlanShadowReceivers(int width, int height, Matrix4x4 viewProjection)
    {
        receiverPlan.Clear();
        reachRects.Clear();
        float rim = SoftShadowWidth * 2f + 4f * drawShadow!.TexelWorldSize;
        Matrix4x4.Invert(lightRotationNow, out var lightToWorld);
        var along = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, lightToWorld));
        foreach (int index in stillOrder)
        {
            var item = items[index];
            if (!item.Renderer.ReceiveShadows) continue;
            reachTiles.Reset(width, height);
            if (!stillShadowDirectional) reachTiles.Mark(new ScreenRect(0, 0, width, height));
            else
                foreach (var footprint in movingFootprints)
                    reachTiles.Mark(ShadowReach(item, footprint, rim, viewProjection, lightToWorld, along, width, height));
            if (!reachTiles.Any) continue;
            reachTiles.Rectangles(itemRects);
            receiverPlan.Add((index, reachRects.Count, itemRects.Count));
            reachRects.AddRange(itemRects);
        }
    }

    /// <summary>Shades again the planned resting surfaces, each clipped to its parts of the window, over the depth the picture holds.</summary>
    private void DrawShadowReceivers(in CameraPass cameraPass, ref RenderStats stats)
    {
        long area = 0;
        Rlgl.EnableScissorTest();
        foreach (var (index, first, count) in receiverPlan)
        {
            receiverOrder.Clear();
            receiverOrder.Add(index);
            for (int k = first; k < first + count; k++)
            {
                var reach = reachRects[k];
                Rlgl.Scissor(reach.X0, reach.Y0, reach.X1 - reach.X0, reach.Y1 - reach.Y0);
                DrawInOrder(receiverOrder, drawShadow, cameraPass, ref stats);
                area += reach.Area;
            }
        }
        Rlgl.DisableScissorTest();
        stats.ShadowReceiversRedrawn = receiverPlan.Count;
        stats.ShadowReceiverPixels = area;
    }

    /// <summary>
    /// Where on the window one moving caster's shadow can fall on one resting surface: the caster's outline
    /// across the light (widened by the rim) carried along the light onto the surface's plane when it is flat,
    /// else the part of the surface's box that lies in the caster's shadow column behind it. Empty when the
    /// caster is not over the surface.
    /// </summary>
    private ScreenRect ShadowReach(in DrawItem item, (Vector3 Min, Vector3 Max) footprint, float rim, Matrix4x4 worldToClip,
        Matrix4x4 lightToWorld, Vector3 along, int width, int height)
    {
        var (min, max) = footprint;
        if (item.LightMin.X > max.X + rim || item.LightMax.X < min.X - rim || item.LightMin.Y > max.Y + rim
            || item.LightMax.Y < min.Y - rim || item.LightMax.Z < min.Z) return default;
        Span<Vector3> corners = stackalloc Vector3[ShadowColumn.MostCorners];
        int count = 0;
        float facing = item.Flat ? Vector3.Dot(along, item.FlatNormal) : 0f;
        if (MathF.Abs(facing) > 0.05f)
        {
            count = 4;
            for (int i = 0; i < 4; i++)
            {
                var start = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X - rim : max.X + rim, (i & 2) == 0 ? min.Y - rim : max.Y + rim, min.Z), lightToWorld);
                corners[i] = start + along * (Vector3.Dot(item.FlatPoint - start, item.FlatNormal) / facing);
                // Part of it behind the eye: cut by the eye's plane below instead.
                if (Vector4.Transform(new Vector4(corners[i], 1f), worldToClip).W <= EyeMargin) count = 0;
            }
        }
        if (count == 0)
        {
            // A wide slab under the table cuts a short piece out of the column, where its whole depth across
            // the light would streak the column over half the window; past the map's far side nothing is shaded.
            float far = drawShadow!.LightBox.Max.Z;
            count = ShadowColumn.Clip(item.BoundsMin, item.BoundsMax, lightRotationNow, min - new Vector3(rim, rim, 0),
                new Vector3(max.X + rim, max.Y + rim, far), InFrontOfTheEye(worldToClip, lightToWorld), corners);
            if (count == 0) return default;
            for (int i = 0; i < count; i++) corners[i] = Vector3.Transform(corners[i], lightToWorld);
        }
        // A corner behind the eye: the shadow may reach anywhere in the window.
        return ScreenRect.Around(corners[..count], worldToClip, width, height, EyeMargin * 0.5f);
    }

    // How far in front of the eye (in clip w, the view depth) a point must be to be projected onto the window.
    private const float EyeMargin = 1e-3f;

    /// <summary>The plane, in light space, in front of which points stand at least <see cref="EyeMargin"/> before the eye.</summary>
    private static Vector4 InFrontOfTheEye(Matrix4x4 worldToClip, Matrix4x4 lightToWorld)
    {
        float W(Vector3 light) => Vector4.Transform(new Vector4(Vector3.Transform(light, lightToWorld), 1f), worldToClip).W;
        float origin = W(Vector3.Zero);
        return new Vector4(W(Vector3.UnitX) - origin, W(Vector3.UnitY) - origin, W(Vector3.UnitZ) - origin, origin - EyeMargin);
    }
}
