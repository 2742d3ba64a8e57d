using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;
using Camera = Pelloran.Engine.Rendering.Camera;
using Color = Pelloran.Engine.Rendering.Color;
using Material = Pelloran.Engine.Rendering.Material;
using EngineRenderTexture = Pelloran.Engine.Rendering.RenderTexture;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// Draws the scene of a runtime into the window and into render textures. Each frame: one shadow pass
/// from the shadow-casting light (kept from the frame before while nothing moved), then every active
/// camera in depth order (cameras with a target texture first), opaque surfaces front to back, then
/// transparent ones back to front. Before a camera draws, the will-render hooks of what it shows run, and
/// a hook may have another camera draw its texture on demand (a mirror's reflection); cameras asked to
/// draw outside the drawing phase (a cube map made at scene start) draw at the start of the next one.
/// </summary>
public sealed partial class SceneRenderer : IGraphicsBackend, IDisposable
{
    // The shadow map's depth range: tight, or the shadows vanish into depth noise.
    private const float ShadowNear = 1f;
    /// <summary>
    /// Upper limit of the far plane for both kinds of light: whatever lies more than 40 units from
    /// the shadow eye is outside the map.
    /// </summary>
    private const float ShadowFar = 40f;
    // How far below the lowest caster the shadow still falls (the table under a lifted card).
    private const float ShadowReceiverDepth = 20f;
    /// <summary>
    /// Caps the directional box at 60 units across, so widely scattered casters cannot stretch the
    /// texels without limit.
    /// </summary>
    private const float MaxShadowExtent = 60f;
    /// <summary>
    /// Alpha threshold handed to the shader for opaque surfaces; transparent ones get 0 instead.
    /// </summary>
    private const float OpaqueCutoff = 0.5f;
    /// <summary>
    /// These two values are the face numbers that rlgl's SetCullFace takes.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Shader depth;
    private RMaterial depthMaterial;
    private readonly Texture2D white;
    private readonly Dictionary<ShaderKey, SceneShader> shaders = new();
    private readonly FrameLighting lighting = new();
    private int pass;
    private ShadowMap? shadowMap;
    private bool shadowMapFailed;
    // What the shadow map last showed: when the casters and the light stand still, it is kept as it is.
    private readonly List<(RMesh[] Pieces, Matrix4x4 World)> shadowCasters = new();
    private readonly List<(RMesh[] Pieces, Matrix4x4 World)> lastShadowCasters = new();
    private (Matrix4x4 Pose, LightType Type, float Angle, float Range) lastShadowLight;
    private bool shadowMapCurrent;
    // The map the frame's surfaces read: the shadow map above, or while a still picture is kept, the map of
    // the resting casters with the moving ones drawn over a copy of it.
    private ShadowMap? drawShadow;

    // What stands still, drawn once: the picture, the shadow map of the resting casters it was shaded with,
    // the items in it (by signature) and the light-space box that map covers.
    private StillLayer? stillLayer;
    private bool stillLayerFailed;
    private ShadowMap? stillShadowMap;
    private ShadowMap? movingShadowMap;
    private readonly HashSet<long> stillMembers = new();
    private long stillKey;
    private long previousFrameKey;
    private int framesSinceStill;
    private Vector3 stillBoxMin, stillBoxMax;
    private bool stillBoxSet;
    private bool stillBoxWithMargin;
    private Camera? stillCamera;
    private bool stillRebuild;
    private readonly List<(Vector3 Min, Vector3 Max)> movingFootprints = new();
    private Matrix4x4 lightRotationNow;
    private Dictionary<(MeshRenderer, int), (long Signature, int Calm)> calmNow = new();
    private Dictionary<(MeshRenderer, int), (long Signature, int Calm)> calmBefore = new();
    private readonly List<int> stillOrder = new();
    private readonly List<int> frameOrder = new();
    private readonly List<int> receiverOrder = new();

    private readonly List<DrawItem> items = new();
    private readonly List<int> order = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private bool prepared;
    private bool drawing;
    private RenderStats frame;
    private readonly List<Camera> pendingRenders = new();
    private readonly List<(Camera Camera, EngineRenderTexture Cube, int Faces)> pendingCubes = new();

    public SceneRenderer()
    {
        depth = RL.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        // Stops here because the shadow pass has no other shader to fall back on.
        if (!RL.IsShaderValid(depth)) throw new InvalidOperationException("the shadow shader did not compile (see the log above)");
        depthMaterial = RL.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>The light every surface gets regardless of the lamps.</summary>
    public Color Ambient { get; set; } = new(0.34f, 0.34f, 0.37f);

    /// <summary>Edge of the square shadow map in texels.</summary>
    public int ShadowMapSize { get; set; } = 1024;

    /// <summary>Depth bias of the shadow comparison, in depth-buffer units.</summary>
    public float ShadowBias { get; set; } = 0.0006f;

    /// <summary>Width of a soft shadow's blurred rim, in world units.</summary>
    public float SoftShadowWidth { get; set; } = 0.08f;

    /// <summary>
    /// Keeps a picture of what stands still and draws, each frame, only what moves over a copy of it. Off,
    /// every frame is drawn whole (the same picture, at the cost of shading all of it).
    /// </summary>
    public bool KeepStillPicture { get; set; } = true;

    // A surface joins the still picture once it has not changed for this many frames, and a picture is drawn
    // anew to take in such surfaces no sooner than this many drawn frames after the last one: a card that
    // lands or pauses does not cost a whole picture every frame.
    private const int CalmFrames = 10;
    private const int RedrawStillEvery = 15;

    /// <summary>What the last frame drew.</summary>
    public RenderStats LastFrame { get; private set; }

    private const int SweepFrames = 150;
    private int framesSinceSweep;

    public void Prepare(Texture texture) => TextureCache.Get(texture);

    public void Release(Texture texture) => TextureCache.Release(texture);

    /// <summary>Meshes on the graphics card, uploaded and not yet unloaded (the bench watches it for leaks).</summary>
    public static int LiveMeshes => GpuMesh.Live;

    /// <summary>Gathers and draws the runtime's scene: <see cref="Prepare"/> then <see cref="Draw"/>.</summary>
    public void Render(Runtime runtime)
    {
        Prepare(runtime);
        Draw();
    }

    /// <summary>
    /// Gathers what the scene shows this frame and returns its fingerprint: equal fingerprints mean the
    /// same picture, so a caller may keep the last one instead of drawing it again.
    /// </summary>
    public long Prepare(Runtime runtime)
    {
        // Now and then, free what the game dropped (a scene built anew brings its own meshes).
        if (++framesSinceSweep >= SweepFrames)
        {
            framesSinceSweep = 0;
            GpuMesh.ReleaseOrphans();
            TextureCache.ReleaseOrphans();
        }
        Gather(runtime);
        prepared = true;
        return Fingerprint();
    }

    /// <summary>Draws what <see cref="Prepare"/> gathered, into the render textures and the window.</summary>
    public void Draw()
    {
        if (!prepared) throw new InvalidOperationException("Prepare the scene before drawing it");
        prepared = false;
        int screenW = RL.GetRenderWidth();
        int screenH = RL.GetRenderHeight();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        long passStart = PassMark();

        frame = new RenderStats { Renderers = items.Count };
        var shadowLight = SetLights();
        PlanStillPicture(screenW, screenH);
        bool shadowed = shadowLight != null &&
                        (stillCamera != null ? RenderStillShadowMaps(shadowLight, ref frame) : RenderShadowMap(shadowLight, ref frame));
        long shadowsDone = PassMark();
        if (TimePasses) frame.ShadowPassMilliseconds = Stopwatch.GetElapsedTime(passStart, shadowsDone).TotalMilliseconds;
        if (!shadowed) drawShadow = null;
        SetShadow(shadowed ? shadowLight : null);
        shadowFootprintsSet = shadowed && muchMoving && LimitShadowLookup && shadowLight!.Type == LightType.Directional;

        drawing = true;
        try
        {
            RunPendingRenders();
            bool windowCleared = false;
            foreach (var camera in cameras)
            {
                var graphics = camera.Runtime.Graphics;
                using (graphics.Drawing(camera))
                {
                    // A hook may draw other cameras' textures first: the target is bound after it.
                    graphics.RunWillRenderHooks(camera);
                    if (camera.TargetTexture is { IsCube: false } texture)
                    {
                        var target = RenderTargets.Get(texture);
                        Rlgl.EnableFramebuffer(target.Id);
                        RenderCamera(camera, texture.Width, texture.Height, ref frame, texture);
                        Rlgl.DisableFramebuffer();
                        texture.RenderCount++;
                    }
                    else if (camera.TargetTexture == null)
                    {
                        Rlgl.Viewport(0, 0, screenW, screenH);
                        if (!windowCleared && camera.ClearMode is CameraClear.DepthOnly or CameraClear.Nothing)
                            ClearWindow(Color.Black);
                        windowCleared = true;
                        RenderCamera(camera, screenW, screenH, ref frame, null);
                    }
                }
                frame.Cameras++;
            }
            if (!windowCleared)
            {
                Rlgl.Viewport(0, 0, screenW, screenH);
                ClearWindow(Color.Black);
            }
        }
        finally
        {
            drawing = false;
        }
        if (TimePasses) frame.ScenePassMilliseconds = Stopwatch.GetElapsedTime(shadowsDone, PassMark()).TotalMilliseconds;
        var stats = frame;

        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenW, screenH);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        stats.Shadowed = shadowed;
        LastFrame = stats;
    }

    /// <summary>
    /// Benchmarks: the graphics driver finishes each pass before the next begins, so that
    /// <see cref="RenderStats.ShadowPassMilliseconds"/> and <see cref="RenderStats.ScenePassMilliseconds"/> say
    /// what each cost. Off in the game: waiting for the driver keeps it from overlapping its work with ours.
    /// </summary>
    public bool TimePasses { get; set; }

    /// <summary>With <see cref="TimePasses"/>, the moment the work sent so far is done; else 0.</summary>
    private long PassMark()
    {
        if (!TimePasses) return 0;
        Rlgl.DrawRenderBatchActive();
        NativeGl.Finish();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Clears colour and depth together, with full alpha whatever the colour's own alpha is.
    /// </summary>
    private static void ClearWindow(Color color)
    {
        Rlgl.ClearColor(Byte(color.R), Byte(color.G), Byte(color.B), 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// The key holds the string of light kinds, so a change in the number or types of lights leads
    /// to another shader; going back to an earlier set finds the old one again.
    /// </summary>
    private SceneShader ShaderFor(ShaderKey key)
    {
        if (!shaders.TryGetValue(key, out var shader))
        {
            shader = new SceneShader(key);
            shaders[key] = shader;
        }
        return shader;
    }

    // ------------------------------------------------------------------ gathering

    private struct DrawItem
    {
        public MeshRenderer Renderer;
        public Matrix4x4 World;
        public RMesh[] Pieces;
        /// <summary>What this item draws into the shadow map: null for none.</summary>
        public RMesh[]? ShadowPieces;
        public bool Tiles;
        public bool Flat;
        public Vector3 FlatNormal;
        public Vector3 FlatPoint;
        public Material Material;
        public Color Tint;
        public Vector3 Centre;
        public Vector3 BoundsMin;
        public Vector3 BoundsMax;
        public int LayerBit;
        public bool Transparent;
        public bool Mirrored;
        public float SortKey;
        /// <summary>Everything of this item that its picture depends on.</summary>
        public long Signature;
        /// <summary>For how many frames in a row the signature has not changed.</summary>
        public int Calm;
        public bool Reflects;
        public Vector3 LightMin;
        public Vector3 LightMax;
    }

    private void Gather(Runtime runtime)
    {
        items.Clear();
        cameras.Clear();
        lights.Clear();
        (calmBefore, calmNow) = (calmNow, calmBefore);
        calmNow.Clear();
        foreach (var renderer in runtime.ComponentsOf<MeshRenderer>())
        {
            if (!renderer.IsActiveAndEnabled || renderer.Mesh == null) continue;
            var gpu = GpuMesh.Get(renderer.Mesh);
            var world = renderer.Transform.LocalToWorld;
            var mesh = renderer.Mesh;
            var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
            WorldBounds(mesh, world, out var min, out var max);
            bool mirrored = world.GetDeterminant() < 0;
            Matrix4x4? normalToWorld = null;
            int slots = Math.Min(gpu.SubMeshes.Length, renderer.SlotCount);
            // When every part casts, the whole mesh goes into the shadow map in one draw.
            bool castsWhole = renderer.CastShadows && slots == gpu.SubMeshes.Length;
            for (int s = 0; s < slots && castsWhole; s++)
                if (gpu.SubMeshes[s].Length > 0 && renderer.GetMaterial(s) is not { Transparent: false }) castsWhole = false;
            bool wholeCast = false;
            for (int s = 0; s < slots; s++)
            {
                var material = renderer.GetMaterial(s);
                if (material == null || gpu.SubMeshes[s].Length == 0) continue;
                RMesh[]? shadowPieces = null;
                if (castsWhole && !wholeCast)
                {
                    shadowPieces = gpu.Whole;
                    wholeCast = true;
                }
                else if (!castsWhole && renderer.CastShadows && !material.Transparent)
                {
                    shadowPieces = gpu.SubMeshes[s];
                }
                var flat = gpu.FlatSides[s];
                Vector3 flatNormal = default, flatPoint = default;
                if (flat is { } side)
                {
                    normalToWorld ??= NormalMatrix(world);
                    flatNormal = Vector3.TransformNormal(side.Normal, normalToWorld.Value);
                    flatPoint = Vector3.Transform(side.Point, world);
                }
                long signature = ItemSignature(renderer, s, gpu.SubMeshes[s], world, material);
                int calm = calmBefore.TryGetValue((renderer, s), out var before) && before.Signature == signature ? before.Calm + 1 : 0;
                calmNow[(renderer, s)] = (signature, Math.Min(calm, 1 << 20));
                items.Add(new DrawItem
                {
                    Signature = signature,
                    Calm = calm,
                    Reflects = material.GetRenderTexture(MaterialProperties.ReflectionTexture) != null
                               || material.GetRenderTexture(MaterialProperties.EnvironmentCube) != null,
                    Flat = flat.HasValue && flatNormal.LengthSquared() > 0,
                    FlatNormal = flatNormal,
                    FlatPoint = flatPoint,
                    Renderer = renderer,
                    World = world,
                    Pieces = gpu.SubMeshes[s],
                    ShadowPieces = shadowPieces,
                    Tiles = gpu.Tiles,
                    Material = material,
                    Tint = renderer.GetTint(s),
                    Centre = centre,
                    BoundsMin = min,
                    BoundsMax = max,
                    LayerBit = 1 << renderer.GameObject.Layer,
                    Transparent = material.Transparent,
                    Mirrored = mirrored,
                });
            }
        }

        foreach (var camera in runtime.ComponentsOf<Camera>())
            if (camera.IsActiveAndEnabled) cameras.Add(camera);
        // Cameras drawing into textures first, so the window's cameras can show their pictures;
        // within each group by depth, ties in scene order.
        var sorted = cameras.Select((c, i) => (c, i))
            .OrderBy(p => p.c.TargetTexture == null ? 1 : 0).ThenBy(p => p.c.Depth).ThenBy(p => p.i)
            .Select(p => p.c).ToList();
        cameras.Clear();
        cameras.AddRange(sorted);

        foreach (var light in runtime.ComponentsOf<Light>())
            if (light.IsActiveAndEnabled && light.Intensity > 0) lights.Add(light);
    }

    /// <summary>Takes mesh-space normals to world space (the inverse transpose), or zero for a squashed transform.</summary>
    private static Matrix4x4 NormalMatrix(Matrix4x4 world) =>
        Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : new Matrix4x4();

    /// <summary>
    /// Transforms the eight corners of the mesh's box and takes their extremes, so the result still
    /// encloses the mesh when it is rotated, though it may be larger than needed.
    /// </summary>
    private static void WorldBounds(Pelloran.Engine.Rendering.Mesh mesh, Matrix4x4 world, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var a = mesh.BoundsMin;
        var b = mesh.BoundsMax;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the low or high end per axis: i = 5 (binary 101)
            // gives b.X, a.Y, b.Z.
            var corner = new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
            var w = Vector3.Transform(corner, world);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }

    private long Fingerprint()
    {
        var h = PictureHash.Start();
        h.Add(RL.GetRenderWidth());
        h.Add(RL.GetRenderHeight());
        h.Add(Ambient);
        h.Add(ShadowMapSize);
        h.Add(ShadowBias);
        h.Add(SoftShadowWidth);
        foreach (var item in items) h.Add(item.Signature);
        AddLights(ref h);
        foreach (var camera in cameras) AddCamera(ref h, camera);
        return h.Value;
    }

    private static long ItemSignature(MeshRenderer renderer, int slot, RMesh[] pieces, Matrix4x4 world, Material m)
    {
        var h = PictureHash.Start();
        h.AddIdentity(renderer);
        h.Add(slot);
        h.AddIdentity(pieces);
        h.Add(world);
        h.Add(renderer.GetTint(slot));
        h.Add(1 << renderer.GameObject.Layer);
        h.Add(renderer.CastShadows);
        h.Add(renderer.ReceiveShadows);
        h.AddIdentity(m);
        h.Add(m.Color);
        h.Add(m.Glossiness);
        h.Add(m.Unlit);
        h.Add(m.Transparent);
        h.AddIdentity(m.MainTexture);
        h.Add(m.MainTexture?.Version ?? 0);
        return h.Value;
    }

    private void AddLights(ref PictureHash h)
    {
        foreach (var light in lights)
        {
            h.AddIdentity(light);
            h.Add((int)light.Type);
            h.Add(light.Color);
            h.Add(light.Intensity);
            h.Add(light.SpotAngle);
            h.Add(light.Range);
            h.Add((int)light.Shadows);
            h.Add(light.ShadowStrength);
            h.Add(light.Transform.LocalToWorld);
        }
    }

    private static void AddCamera(ref PictureHash h, Camera camera)
    {
        {
            h.AddIdentity(camera);
            h.Add(camera.WorldToCamera);
            h.Add(camera.ProjectionOverride.HasValue);
            h.Add(camera.ProjectionOverride ?? default);
            h.Add(camera.FieldOfView);
            h.Add(camera.TopInset);
            h.Add(camera.NearClip);
            h.Add(camera.FarClip);
            h.Add(camera.BackgroundColor);
            h.Add((int)camera.ClearMode);
            h.Add(camera.Depth);
            h.Add(camera.CullingMask);
            h.Add(camera.InvertCulling);
            h.AddIdentity(camera.TargetTexture);
        }
    }

    // ------------------------------------------------------------------ lights

    /// <summary>Sets the frame's lights; returns the light whose shadow is drawn, if any.</summary>
    private Light? SetLights()
    {
        // Directional lights first, then spots, then points; the shadow caster is the first
        // directional light with shadows on, else the first such spot.
        lights.Sort((a, b) => Rank(a).CompareTo(Rank(b)));
        var shadowLight = lights.FirstOrDefault(l => l.Type == LightType.Directional && l.Shadows != ShadowMode.None)
                          ?? lights.FirstOrDefault(l => l.Type == LightType.Spot && l.Shadows != ShadowMode.None);
        // A shadow-casting spot can stand behind so many directional lights that it falls outside
        // the shader's slots. Moving it to the front keeps its shadow, at the cost of the light
        // that is pushed past the limit.
        if (shadowLight != null && lights.IndexOf(shadowLight) >= ShaderSources.MaxLights)
        {
            lights.Remove(shadowLight);
            lights.Insert(0, shadowLight);
        }
        int count = Math.Min(lights.Count, ShaderSources.MaxLights);
        // One letter per light in slot order: a directional light and two points give "DPP". The
        // string becomes part of the shader key, so it must match the order of the arrays filled
        // below.
        var kinds = new char[count];
        for (int i = 0; i < count; i++)
        {
            var light = lights[i];
            kinds[i] = light.Type switch { LightType.Directional => 'D', LightType.Spot => 'S', _ => 'P' };
            lighting.Position[i] = light.Transform.Position;
            lighting.Direction[i] = Vector3.Normalize(light.Transform.Forward);
            lighting.Color[i] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            // Half the cone's angle in radians. A SpotAngle of 60 gives 30 degrees, so the cone
            // stores cos 30 = 0.866 for the edge and cos 24 = 0.914 for where the soft rim begins.
            float half = Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
            // The soft rim takes the outer fifth of the cone.
            lighting.Cone[i] = new Vector2(MathF.Cos(half), MathF.Cos(half * 0.8f));
            // Kept above zero, so that a light with no range still hands the shader a positive
            // number.
            lighting.Range[i] = MathF.Max(light.Range, 0.01f);
        }
        lighting.Kinds = new string(kinds);
        lighting.Ambient = new Vector3(Ambient.R, Ambient.G, Ambient.B);
        // No shadow until SetShadow says otherwise, so an index from the frame before cannot
        // survive a reordering of the lights.
        lighting.ShadowLight = -1;
        return shadowLight != null && lights.IndexOf(shadowLight) < count ? shadowLight : null;
    }

    private static int Rank(Light light) => light.Type switch { LightType.Directional => 0, LightType.Spot => 1, _ => 2 };

    private void SetShadow(Light? light)
    {
        lighting.ShadowLight = -1;
        if (light == null || drawShadow is not { } map) return;
        lighting.ShadowLight = lights.IndexOf(light);
        lighting.SoftShadow = light.Shadows == ShadowMode.Soft;
        lighting.ShadowMatrix = map.ViewProjection;
        lighting.ShadowStrength = Math.Clamp(light.ShadowStrength, 0f, 1f);
        lighting.ShadowBias = ShadowBias;
        lighting.ShadowNormalOffset = map.TexelWorldSize;
        // The filter's taps sit half the rim's width apart, counted in texels of the map.
        lighting.ShadowSpread = MathF.Max(1f, SoftShadowWidth * 0.5f / MathF.Max(map.TexelWorldSize, 1e-6f));
        lighting.ShadowTexel = new Vector2(1f / map.Size);
    }

    // ------------------------------------------------------------------ shadows

    private bool RenderShadowMap(Light light, ref RenderStats stats)
    {
        var lightRotation = GlMatrices.LookAlong(Vector3.Zero, light.Transform.Forward, Vector3.UnitY);
        shadowCasters.Clear();
        casterFootprints.Clear();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.ShadowPieces is not { } pieces) continue;
            shadowCasters.Add((pieces, item.World));
            LightBounds(item, lightRotation, out var lmin, out var lmax);
            casterFootprints.Add((item.Renderer, lmin, lmax));
            min = Vector3.Min(min, lmin);
            max = Vector3.Max(max, lmax);
        }
        lightRotationNow = lightRotation;
        if (shadowCasters.Count == 0) return false;
        if (!EnsureShadowMap(ref shadowMap, out bool made)) return false;
        if (made) shadowMapCurrent = false;
        drawShadow = shadowMap;

        var lightKey = (light.Transform.LocalToWorld, light.Type, light.SpotAngle, light.Range);
        if (shadowMapCurrent && lightKey == lastShadowLight && SameCasters())
        {
            stats.ShadowReused = true;
            return true;
        }
        lastShadowLight = lightKey;
        lastShadowCasters.Clear();
        lastShadowCasters.AddRange(shadowCasters);
        shadowMapCurrent = true;

        var (view, projection) = AimShadowMap(shadowMap!, light, lightRotation, min, max);
        DrawCasters(shadowMap!, view, projection, shadowCasters, clear: true, ref stats);
        return true;
    }

    /// <summary>
    /// Makes the map (again) at the asked size; false while shadows cannot be had. <paramref name="made"/>
    /// says the map is new, so that what was drawn into the one before is drawn again.
    /// </summary>
    private bool EnsureShadowMap(ref ShadowMap? map, out bool made)
    {
        made = false;
        if (map != null && map.Size == ShadowMapSize) return true;
        if (shadowMapFailed && map == null) return false;
        map?.Dispose();
        made = true;
        map = ShadowMap.Create(ShadowMapSize);
        if (map != null) return true;
        shadowMapFailed = true;
        return false;
    }

    private static void LightBounds(in DrawItem item, Matrix4x4 lightRotation, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? item.BoundsMin.X : item.BoundsMax.X,
                (i & 2) == 0 ? item.BoundsMin.Y : item.BoundsMax.Y, (i & 4) == 0 ? item.BoundsMin.Z : item.BoundsMax.Z);
            var l = Vector3.Transform(corner, lightRotation);
            min = Vector3.Min(min, l);
            max = Vector3.Max(max, l);
        }
    }

    /// <summary>Points the map's view at the casters within the light-space box; returns its view and projection.</summary>
    private static (Matrix4x4 View, Matrix4x4 Projection) AimShadowMap(ShadowMap map, Light light, Matrix4x4 lightRotation, Vector3 min, Vector3 max)
    {
        Matrix4x4.Invert(lightRotation, out var lightToWorld);
        Matrix4x4 view, projection;
        if (light.Type == LightType.Directional)
        {
            // An orthographic box around the casters, a little wider than them, reaching down to the
            // receivers below; its eye stands just in front of the nearest caster.
            var centre = (min + max) * 0.5f;
            var half = Vector3.Min((max - min) * 0.5f * 1.04f + new Vector3(0.05f), new Vector3(MaxShadowExtent * 0.5f));
            float eyeZ = min.Z - ShadowNear;
            var eyeLight = new Vector3(centre.X, centre.Y, eyeZ);
            var eye = Vector3.Transform(eyeLight, lightToWorld);
            view = GlMatrices.LookAlong(eye, light.Transform.Forward, Vector3.UnitY);
            float far = Math.Clamp(max.Z - eyeZ + ShadowReceiverDepth, ShadowNear + 1f, ShadowFar);
            projection = GlMatrices.OrthographicLeftHanded(-half.X, half.X, -half.Y, half.Y, ShadowNear, far);
            map.TexelWorldSize = 2f * MathF.Max(half.X, half.Y) / map.Size;
            map.LightBox = (new Vector3(centre.X - half.X, centre.Y - half.Y, eyeZ + ShadowNear), new Vector3(centre.X + half.X, centre.Y + half.Y, eyeZ + far));
        }
        else
        {
            var eye = light.Transform.Position;
            view = GlMatrices.LookAlong(eye, light.Transform.Forward, Vector3.UnitY);
            float fov = Math.Clamp(light.SpotAngle + 4f, 2f, 170f);
            float far = Math.Clamp(light.Range, ShadowNear + 1f, ShadowFar);
            projection = GlMatrices.PerspectiveLeftHanded(fov, 1f, ShadowNear, far);
            var reach = Vector3.Distance(eye, Vector3.Transform((min + max) * 0.5f, lightToWorld));
            map.TexelWorldSize = 2f * reach * MathF.Tan(fov * MathF.PI / 360f) / map.Size;
            map.LightBox = (new Vector3(float.MinValue), new Vector3(float.MaxValue));
        }
        map.ViewProjection = view * projection;
        return (view, projection);
    }

    private void DrawCasters(ShadowMap map, Matrix4x4 view, Matrix4x4 projection,
        List<(RMesh[] Pieces, Matrix4x4 World)> casters, bool clear, ref RenderStats stats)
    {
        Rlgl.EnableFramebuffer(map.Framebuffer);
        Rlgl.Viewport(0, 0, map.Size, map.Size);
        if (clear) Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both faces cast: thin cards and open models alike; the normal offset keeps acne away.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        foreach (var (pieces, world) in casters)
        {
            var model = Matrix4x4.Transpose(world);
            foreach (var piece in pieces)
            {
                RL.DrawMesh(piece, depthMaterial, model);
                stats.ShadowDrawCalls++;
            }
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Compares the lists position by position, with the same array object and exactly equal
    /// matrices. The same casters in another order count as a change, which costs a redraw but
    /// cannot leave a wrong shadow.
    /// </summary>
    private bool SameCasters()
    {
        if (shadowCasters.Count != lastShadowCasters.Count) return false;
        for (int i = 0; i < shadowCasters.Count; i++)
        {
            var (pieces, world) = shadowCasters[i];
            var (lastPieces, lastWorld) = lastShadowCasters[i];
            if (!ReferenceEquals(pieces, lastPieces) || world != lastWorld) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ cameras

    private void RenderCamera(Camera camera, int width, int height, ref RenderStats stats, EngineRenderTexture? drawingInto)
    {
        var graphics = camera.Runtime.Graphics;
        bool invertCulling = camera.InvertCulling != graphics.InvertCulling;
        bool overStill = drawingInto == null && ReferenceEquals(camera, stillCamera) && stillLayer != null;
        Rlgl.Viewport(0, 0, width, height);
        // Over the still picture the copy of it clears the window.
        switch (overStill ? CameraClear.Nothing : camera.ClearMode)
        {
            case CameraClear.SolidColor:
            case CameraClear.Skybox:
                var bg = camera.BackgroundColor;
                Rlgl.ClearColor(Byte(bg.R), Byte(bg.G), Byte(bg.B), Byte(bg.A));
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        var worldToCamera = camera.WorldToCamera;
        var projection = camera.Projection;
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(GlMatrices.ViewFromWorldToCamera(worldToCamera)));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(GlMatrices.ProjectionForFlippedView(projection)));
        Matrix4x4.Invert(worldToCamera, out var cameraToWorld);
        var eye = cameraToWorld.Translation;
        pass++;

        // A perspective projection has w = depth; an orthographic one looks along one direction everywhere.
        bool orthographic = projection.M34 == 0;
        // A mirrored view turns the culling round: there the sides are left to the rasteriser.
        bool cullFlat = !invertCulling && worldToCamera.GetDeterminant() > 0;
        var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, cameraToWorld));

        // Opaque front to back by their far side, so that a table under the cards comes after them and
        // the software rasteriser skips shading it where cards already cover it; then transparent
        // surfaces back to front.
        order.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if ((item.LayerBit & camera.CullingMask) == 0) continue;
            // A flat side seen from behind would be culled by the card anyway: skipping it here saves
            // its draw call and leaves its texture unmade until the side first turns to the camera.
            if (cullFlat && item.Flat && Vector3.Dot(item.FlatNormal, orthographic ? -forward : eye - item.FlatPoint) < 0)
            {
                stats.CulledSides++;
                continue;
            }
            float key = item.Transparent ? -Vector3.Transform(item.Centre, worldToCamera).Z : FarDepth(item, worldToCamera);
            items[i] = item with { SortKey = key };
            order.Add(i);
        }
        order.Sort((a, b) =>
        {
            var x = items[a];
            var y = items[b];
            if (x.Transparent != y.Transparent) return x.Transparent ? 1 : -1;
            // Ties in scene order, so that surfaces at the same depth always draw in the same order,
            // whichever others are drawn with them.
            int byDepth = x.SortKey.CompareTo(y.SortKey);
            return byDepth != 0 ? byDepth : a.CompareTo(b);
        });

        // A pass with fewer pixel lights (a reflection) shades the others per vertex, without their shadow.
        int lightCount = Math.Clamp(graphics.PixelLightCount, 0, lighting.Kinds.Length);
        int shadowLight = lighting.ShadowLight < lightCount ? lighting.ShadowLight : -1;
        var litKey = lightCount == lighting.Kinds.Length
            ? new ShaderKey(false, lighting.Kinds, shadowLight, shadowLight >= 0 && lighting.SoftShadow)
            : new ShaderKey(false, lighting.Kinds[..lightCount], shadowLight, shadowLight >= 0 && lighting.SoftShadow,
                VertexLights: lighting.Kinds[lightCount..]);
        var cameraPass = new CameraPass(litKey, litKey with { ShadowLight = -1, SoftShadow = false }, invertCulling, drawingInto, eye);
        if (overStill)
        {
            var viewProjection = GlMatrices.ViewFromWorldToCamera(worldToCamera) * GlMatrices.ProjectionForFlippedView(projection);
            DrawOverStill(camera, width, height, viewProjection, cameraPass, ref stats);
        }
        else if (drawingInto == null && shadowFootprintsSet)
        {
            var viewProjection = GlMatrices.ViewFromWorldToCamera(worldToCamera) * GlMatrices.ProjectionForFlippedView(projection);
            DrawWithShadowWhereItFalls(order, width, height, viewProjection, cameraPass, ref stats);
        }
        else
        {
            DrawInOrder(order, drawShadow, cameraPass, ref stats);
        }
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    /// <summary>What every surface of one camera's pass is drawn with.</summary>
    private readonly record struct CameraPass(ShaderKey LitKey, ShaderKey UnshadowedKey, bool InvertCulling,
        EngineRenderTexture? DrawingInto, Vector3 Eye);

    /// <summary>Draws the items at <paramref name="indices"/> in that order (opaque first), their shadow read from <paramref name="shadow"/>.</summary>
    private void DrawInOrder(List<int> indices, ShadowMap? shadow, in CameraPass cameraPass, ref RenderStats stats, bool shadowLookup = true)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        bool blending = false;
        foreach (int index in indices)
        {
            var item = items[index];
            if (item.Transparent && !blending)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.DisableDepthMask();
                blending = true;
            }
            Rlgl.SetCullFace(item.Mirrored != cameraPass.InvertCulling ? CullFront : CullBack);

            var material = item.Material;
            var (reflection, reflectionTexture, reflectionProjection) = ReflectionOf(material, cameraPass.DrawingInto);
            // A surface showing the very picture being drawn would read and write it at once: leave it out.
            if (reflection == ReflectionKind.None && reflectionTexture == uint.MaxValue) continue;
            var key = material.Unlit ? ShaderKey.UnlitKey : item.Renderer.ReceiveShadows && shadowLookup ? cameraPass.LitKey : cameraPass.UnshadowedKey;
            if (!material.Unlit) key = key with { Reflection = reflection };
            var shader = ShaderFor(key);
            shader.LoadPass(pass, lighting, cameraPass.Eye);
            var color = material.Color * item.Tint;
            if (!item.Transparent) color = color with { A = 1f };
            float gloss = Math.Clamp(material.Glossiness, 0f, 1f);
            shader.SetSurface(new Vector4(color.R, color.G, color.B, color.A),
                new Vector4(MathF.Pow(2f, 10f * gloss + 1f), 0f, gloss, item.Transparent ? 0f : OpaqueCutoff));
            var texture = material.MainTexture != null ? TextureCache.Get(material.MainTexture, item.Tiles) : white;
            shader.SetTextures(texture, shader.Key.ShadowLight >= 0 && shadow != null ? shadow.Depth : default);
            if (shader.Key.Reflection != ReflectionKind.None)
                shader.SetReflection(reflectionTexture, reflectionProjection, Math.Clamp(material.GetFloat(MaterialProperties.Reflectivity, 0.5f), 0f, 1f));
            var model = Matrix4x4.Transpose(item.World);
            foreach (var piece in item.Pieces)
            {
                RL.DrawMesh(piece, shader.Material, model);
                stats.DrawCalls++;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The reflection a material mixes in, once its picture has been drawn at least once. A material that
    /// shows <paramref name="drawingInto"/> comes back as none with texture uint.MaxValue: it must be skipped.
    /// </summary>
    private static (ReflectionKind Kind, uint Texture, Matrix4x4 Projection) ReflectionOf(Material material, EngineRenderTexture? drawingInto)
    {
        if (material.GetRenderTexture(MaterialProperties.ReflectionTexture) is { IsCube: false } planar
            && material.GetMatrix(MaterialProperties.ReflectionProjection) is Matrix4x4 projection)
        {
            if (ReferenceEquals(planar, drawingInto)) return (ReflectionKind.None, uint.MaxValue, default);
            if (planar.RenderCount > 0) return (ReflectionKind.Planar, RenderTargets.Get(planar).Texture.Id, projection);
        }
        if (material.GetRenderTexture(MaterialProperties.EnvironmentCube) is { IsCube: true } cube)
        {
            if (ReferenceEquals(cube, drawingInto)) return (ReflectionKind.None, uint.MaxValue, default);
            if (cube.RenderCount > 0 && CubeTargets.Get(cube) is { } made) return (ReflectionKind.Cube, made.Cube, default);
        }
        return (ReflectionKind.None, 0, default);
    }

    // ------------------------------------------------------------------ cameras drawn on demand

    public void Render(Camera camera)
    {
        if (drawing) RenderNow(camera);
        else if (!pendingRenders.Contains(camera)) pendingRenders.Add(camera);
    }

    public void RenderToCubemap(Camera camera, EngineRenderTexture cube, int faceMask)
    {
        if (drawing) RenderCubeNow(camera, cube, faceMask);
        else pendingCubes.Add((camera, cube, faceMask));
    }

    public void Release(EngineRenderTexture texture)
    {
        pendingCubes.RemoveAll(p => ReferenceEquals(p.Cube, texture));
        if (texture.IsCube) CubeTargets.Release(texture);
        else RenderTargets.Release(texture);
    }

    private void RunPendingRenders()
    {
        var cubes = pendingCubes.ToArray();
        var renders = pendingRenders.ToArray();
        pendingCubes.Clear();
        pendingRenders.Clear();
        foreach (var (camera, cube, faces) in cubes)
            if (!camera.IsDestroyed) RenderCubeNow(camera, cube, faces);
        foreach (var camera in renders)
            if (!camera.IsDestroyed) RenderNow(camera);
    }

    private void RenderNow(Camera camera)
    {
        if (camera.TargetTexture is not { IsCube: false } texture) return;
        var graphics = camera.Runtime.Graphics;
        using (graphics.Drawing(camera))
        {
            graphics.RunWillRenderHooks(camera);
            var target = RenderTargets.Get(texture);
            Rlgl.EnableFramebuffer(target.Id);
            RenderCamera(camera, texture.Width, texture.Height, ref frame, texture);
            Rlgl.DisableFramebuffer();
        }
        texture.RenderCount++;
        frame.Cameras++;
    }

    private void RenderCubeNow(Camera camera, EngineRenderTexture cube, int faceMask)
    {
        if (CubeTargets.Get(cube) is not { } made) return;
        var graphics = camera.Runtime.Graphics;
        var savedView = camera.WorldToCameraOverride;
        var savedProjection = camera.ProjectionOverride;
        bool savedInvert = graphics.InvertCulling;
        var eye = camera.Transform.Position;
        try
        {
            camera.ProjectionOverride = Camera.Perspective(90f, 1f, camera.NearClip, camera.FarClip);
            // The faces are laid out as OpenGL samples them, which makes each face's view a mirror image.
            graphics.InvertCulling = !savedInvert;
            for (int face = 0; face < 6; face++)
            {
                if ((faceMask & (1 << face)) == 0) continue;
                camera.WorldToCameraOverride = CubeFaces.View(eye, face);
                CubeTargets.AttachFace(made, face);
                using (graphics.Drawing(camera))
                {
                    graphics.RunWillRenderHooks(camera);
                    Rlgl.EnableFramebuffer(made.Framebuffer);
                    RenderCamera(camera, made.Size, made.Size, ref frame, cube);
                    Rlgl.DisableFramebuffer();
                }
            }
        }
        finally
        {
            camera.WorldToCameraOverride = savedView;
            camera.ProjectionOverride = savedProjection;
            graphics.InvertCulling = savedInvert;
        }
        cube.RenderCount++;
        frame.Cameras++;
    }

    /// <summary>
    /// Depth of the farthest corner of the item's box. A table reaching from depth 2 to 9 sorts at
    /// 9, behind a card that ends at 4, though its near edge is closer.
    /// </summary>
    private static float FarDepth(in DrawItem item, Matrix4x4 worldToCamera)
    {
        float far = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? item.BoundsMin.X : item.BoundsMax.X,
                (i & 2) == 0 ? item.BoundsMin.Y : item.BoundsMax.Y, (i & 4) == 0 ? item.BoundsMin.Z : item.BoundsMax.Z);
            far = MathF.Max(far, Vector3.Transform(corner, worldToCamera).Z);
        }
        return far;
    }

    /// <summary>
    /// Rounds to the nearest step and limits the result, so bright colours do not wrap round: 0.5
    /// becomes 128 and 1.2 becomes 255.
    /// </summary>
    private static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    public unsafe void Dispose()
    {
        shadowMap?.Dispose();
        shadowMap = null;
        DropStillPicture();
        foreach (var shader in shaders.Values) shader.Dispose();
        shaders.Clear();
        RL.UnloadShader(depth);
        RL.MemFree(depthMaterial.Maps);
    }
}
