using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// One compiled variant of the scene shader with its uniform locations and the raylib material that
/// draws with it. The lights and the shadow are loaded into it once per camera pass that uses it.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    private readonly int locBaseColor, locSurface, locViewPos, locAmbient;
    private readonly int locLightPosition, locLightDirection, locLightColor, locLightCone, locLightRange;
    private readonly int locReflectivity, locProjMatrix;
    private readonly int locShadowMatrix, locShadowStrength, locShadowBias, locShadowNormalOffset, locShadowSpread, locShadowTexel;
    /// <summary>
    /// Starts at -1 for "nothing loaded", so pass numbers must not be -1.
    /// </summary>
    private int loadedPass = -1;
    private RMaterial material;

    public SceneShader(ShaderKey key)
    {
        Key = key;
        Shader = RL.LoadShaderFromMemory(ShaderSources.SceneVertex(key), ShaderSources.SceneFragment(key));
        if (!RL.IsShaderValid(Shader))
            throw new InvalidOperationException($"the scene shader {key} did not compile (see the log above)");
        locBaseColor = Loc("baseColor");
        locSurface = Loc("surfaceParams");
        locViewPos = Loc("viewPos");
        locAmbient = Loc("ambient");
        locLightPosition = Loc("lightPosition");
        locLightDirection = Loc("lightDirection");
        locLightColor = Loc("lightColor");
        locLightCone = Loc("lightCone");
        locLightRange = Loc("lightRange");
        locShadowMatrix = Loc("shadowMatrix");
        locShadowStrength = Loc("shadowStrength");
        locShadowBias = Loc("shadowBias");
        locShadowNormalOffset = Loc("shadowNormalOffset");
        locShadowSpread = Loc("shadowSpread");
        locShadowTexel = Loc("shadowTexel");
        locReflectivity = Loc("reflectivity");
        locProjMatrix = Loc("projMatrix");
        // raylib binds a material's cube-map slot as a cube texture to the sampler named here.
        if (key.Reflection == ReflectionKind.Cube)
            unsafe { Shader.Locs[(int)ShaderLocationIndex.MapCubemap] = Loc("environment"); }
        // The shadow sampler lives on unit 1 for good, so it never shares a unit with the colour sampler.
        int shadowSampler = Loc("texture1");
        if (shadowSampler >= 0) RL.SetShaderValue(Shader, shadowSampler, 1, ShaderUniformDataType.Int);
        material = RL.LoadMaterialDefault();
        material.Shader = Shader;
    }

    public ShaderKey Key { get; }

    public Shader Shader { get; }

    /// <summary>
    /// A copy of the struct, but its Maps pointer is shared, so SetTextures also reaches copies
    /// handed out earlier.
    /// </summary>
    public RMaterial Material => material;

    private int Loc(string name) => RL.GetShaderLocation(Shader, name);

    /// <summary>Loads the frame's lights, shadow and eye, unless this pass has loaded them already.</summary>
    public void LoadPass(int pass, FrameLighting lighting, Vector3 eye)
    {
        // Only the number is compared: changed lights or a moved eye need a new pass number to be
        // sent.
        if (loadedPass == pass) return;
        loadedPass = pass;
        if (Key.Unlit) return;
        // All four slots are sent however many lights the key has, so each array needs at least
        // that many elements.
        int n = ShaderSources.MaxLights;
        RL.SetShaderValue(Shader, locViewPos, eye, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, locAmbient, lighting.Ambient, ShaderUniformDataType.Vec3);
        RL.SetShaderValueV(Shader, locLightPosition, lighting.Position, ShaderUniformDataType.Vec3, n);
        RL.SetShaderValueV(Shader, locLightDirection, lighting.Direction, ShaderUniformDataType.Vec3, n);
        RL.SetShaderValueV(Shader, locLightColor, lighting.Color, ShaderUniformDataType.Vec3, n);
        RL.SetShaderValueV(Shader, locLightCone, lighting.Cone, ShaderUniformDataType.Vec2, n);
        RL.SetShaderValueV(Shader, locLightRange, lighting.Range, ShaderUniformDataType.Float, n);
        if (Key.ShadowLight < 0) return;
        // System.Numerics keeps the translation in the fourth row, for row vectors. The shader
        // multiplies matrix by column vector, so the matrix must be turned over first.
        RL.SetShaderValueMatrix(Shader, locShadowMatrix, Matrix4x4.Transpose(lighting.ShadowMatrix));
        RL.SetShaderValue(Shader, locShadowStrength, lighting.ShadowStrength, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, locShadowBias, lighting.ShadowBias, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, locShadowNormalOffset, lighting.ShadowNormalOffset, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, locShadowSpread, lighting.ShadowSpread, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, locShadowTexel, lighting.ShadowTexel, ShaderUniformDataType.Vec2);
    }

    /// <summary>The per-draw colour and surface values.</summary>
    public void SetSurface(Vector4 baseColor, Vector4 surface)
    {
        RL.SetShaderValue(Shader, locBaseColor, baseColor, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, locSurface, surface, ShaderUniformDataType.Vec4);
    }

    public unsafe void SetTextures(Texture2D color, Texture2D shadow)
    {
        material.Maps[0].Texture = color;
        material.Maps[1].Texture = shadow;
    }

    /// <summary>
    /// The reflection this variant mixes in: a cube map, or a mirror's picture with the matrix that takes
    /// the mirror's points into it (row-vector form); <paramref name="amount"/> of the colour it takes.
    /// </summary>
    public unsafe void SetReflection(uint texture, Matrix4x4 projection, float amount)
    {
        RL.SetShaderValue(Shader, locReflectivity, amount, ShaderUniformDataType.Float);
        if (Key.Reflection == ReflectionKind.Cube)
        {
            material.Maps[(int)MaterialMapIndex.Cubemap].Texture = new Texture2D { Id = texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        else if (Key.Reflection == ReflectionKind.Planar)
        {
            material.Maps[2].Texture = new Texture2D { Id = texture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetShaderValueMatrix(Shader, locProjMatrix, Matrix4x4.Transpose(projection));
        }
    }

    /// <summary>
    /// Frees only the map array, not the whole material: UnloadMaterial would also unload the
    /// textures in it, which were handed in and belong to others.
    /// </summary>
    public unsafe void Dispose()
    {
        RL.UnloadShader(Shader);
        RL.MemFree(material.Maps);
    }
}
