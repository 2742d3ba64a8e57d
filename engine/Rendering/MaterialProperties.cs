namespace Pelloran.Engine.Rendering;

/// <summary>The named material properties the window back-end's shaders read.</summary>
public static class MaterialProperties
{
    /// <summary>A cube-map render texture of the surroundings, mirrored in the surface.</summary>
    public const string EnvironmentCube = "_Cube";

    /// <summary>A mirror's picture (a 2D render texture), looked up where each point of the surface falls in it.</summary>
    public const string ReflectionTexture = "_ReflectionTex";

    /// <summary>The matrix from the surface's own space to homogeneous coordinates of <see cref="ReflectionTexture"/>.</summary>
    public const string ReflectionProjection = "_ProjMatrix";

    /// <summary>How much of the surface's colour a reflection takes, 0..1 (a float; half when unset).</summary>
    public const string Reflectivity = "_Reflectivity";
}
