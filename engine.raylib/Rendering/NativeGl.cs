using System.Runtime.InteropServices;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// The few OpenGL calls that raylib does not pass through: the renderer's name and the compare mode of
/// the shadow map's depth texture (so the shader gets filtered depth comparisons for soft edges). They
/// go to the same context raylib made current on this thread.
/// </summary>
internal static partial class NativeGl
{
    private const string Library = "libGL.so.1";

    public const int Texture2D = 0x0DE1;
    public const int TextureMinFilter = 0x2801;
    public const int TextureMagFilter = 0x2800;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int Linear = 0x2601;
    public const int ClampToEdge = 0x812F;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    public const int CompareRefToTexture = 0x884E;
    public const int LessOrEqual = 0x0203;
    public const int TextureCubeMap = 0x8513;
    public const int TextureWrapR = 0x8072;
    private const int Renderer = 0x1F01;
    private const int Vendor = 0x1F00;

    [LibraryImport(Library, EntryPoint = "glGetString")]
    private static partial IntPtr GetString(int name);

    [LibraryImport(Library, EntryPoint = "glBindTexture")]
    private static partial void BindTexture(int target, uint texture);

    [LibraryImport(Library, EntryPoint = "glTexParameteri")]
    private static partial void TexParameter(int target, int name, int value);

    /// <summary>"llvmpipe (LLVM 15.0.6, 256 bits)" and the like; empty when the library is not there.</summary>
    public static string RendererName()
    {
        try
        {
            var renderer = Marshal.PtrToStringAnsi(GetString(Renderer)) ?? "";
            var vendor = Marshal.PtrToStringAnsi(GetString(Vendor)) ?? "";
            if (renderer.Length == 0) return vendor;
            return vendor.Length == 0 || renderer.Contains(vendor, StringComparison.OrdinalIgnoreCase) ? renderer : $"{renderer} ({vendor})";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>Turns a depth texture into one that a sampler2DShadow reads with linear filtering.</summary>
    public static bool MakeShadowSampler(uint texture) => SetParameters(Texture2D, texture,
        (TextureCompareMode, CompareRefToTexture), (TextureCompareFunc, LessOrEqual),
        (TextureMinFilter, Linear), (TextureMagFilter, Linear), (TextureWrapS, ClampToEdge), (TextureWrapT, ClampToEdge));

    /// <summary>Linear filtering and clamped edges on a cube map, so its faces meet without seams of nearest texels.</summary>
    public static bool SmoothCubemap(uint texture) => SetParameters(TextureCubeMap, texture,
        (TextureMinFilter, Linear), (TextureMagFilter, Linear), (TextureWrapS, ClampToEdge), (TextureWrapT, ClampToEdge), (TextureWrapR, ClampToEdge));

    /// <summary>Sets sampling parameters of a texture bound to <paramref name="target"/>; false when the library is not there.</summary>
    private static bool SetParameters(int target, uint texture, params (int Name, int Value)[] parameters)
    {
        try
        {
            BindTexture(target, texture);
            foreach (var (name, value) in parameters) TexParameter(target, name, value);
            BindTexture(target, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
