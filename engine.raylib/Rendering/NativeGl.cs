using System.Runtime.InteropServices;

namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>
/// The few OpenGL calls that raylib does not pass through: the facts of the graphics device (its name,
/// shading-language level, largest texture and memory) and the compare mode of the shadow map's depth
/// texture (so the shader gets filtered depth comparisons for soft edges). They go to the same context
/// raylib made current on this thread.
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
    private const int ShadingLanguageVersion = 0x8B8C;
    private const int MaxTextureSizeName = 0x0D33;
    private const int NoError = 0;
    // GL_NVX_gpu_memory_info: the dedicated video memory, in kilobytes.
    private const int DedicatedVideoMemoryNvx = 0x9047;
    // GLX_MESA_query_renderer: the renderer's video memory, in megabytes.
    private const int RendererVideoMemoryMesa = 0x8187;

    [LibraryImport(Library, EntryPoint = "glGetString")]
    private static partial IntPtr GetString(int name);

    [LibraryImport(Library, EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int name, out int value);

    [LibraryImport(Library, EntryPoint = "glGetError")]
    private static partial int GetError();

    /// <summary>Waits until the driver has done all the drawing sent to it.</summary>
    [LibraryImport(Library, EntryPoint = "glFinish")]
    internal static partial void Finish();

    [LibraryImport(Library, EntryPoint = "glXGetCurrentDisplay")]
    private static partial IntPtr GlxCurrentDisplay();

    [LibraryImport(Library, EntryPoint = "glXQueryExtensionsString")]
    private static partial IntPtr GlxExtensions(IntPtr display, int screen);

    [LibraryImport(Library, EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GlxProcAddress(string name);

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

    /// <summary>The shading-language level of the live context: "4.50" gives 45, "3.30 NVIDIA" 33; 0 when unknown.</summary>
    public static int ShaderLevel()
    {
        try
        {
            return ParseShaderLevel(Marshal.PtrToStringAnsi(GetString(ShadingLanguageVersion)));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>The first "major.minor" in a shading-language version text, as major × 10 + the minor's first digit.</summary>
    public static int ParseShaderLevel(string? version)
    {
        var match = System.Text.RegularExpressions.Regex.Match(version ?? "", @"(\d+)\.(\d)");
        if (!match.Success) return 0;
        return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) * 10
               + (match.Groups[2].Value[0] - '0');
    }

    /// <summary>The largest texture side the live context takes; 0 when unknown.</summary>
    public static int MaxTextureSize()
    {
        try
        {
            GetIntegerv(MaxTextureSizeName, out int size);
            return GetError() == NoError ? Math.Max(0, size) : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>
    /// The graphics memory in megabytes, from whichever of the two common driver extensions answers;
    /// 0 when neither does. Software renderers that answer report the memory they draw into.
    /// </summary>
    public static int GraphicsMemoryMB()
    {
        try
        {
            int mb = NvidiaMemoryMB();
            return mb > 0 ? mb : MesaMemoryMB();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    private static int NvidiaMemoryMB()
    {
        // A driver without the extension rejects the name with an error and leaves the value alone.
        for (int i = 0; i < 16 && GetError() != NoError; i++) { }
        GetIntegerv(DedicatedVideoMemoryNvx, out int kb);
        return GetError() == NoError && kb > 0 ? kb / 1024 : 0;
    }

    private static unsafe int MesaMemoryMB()
    {
        // Only a display that lists the extension is asked: an unknown GLX entry point is not safe to call.
        var display = GlxCurrentDisplay();
        if (display == IntPtr.Zero) return 0;
        var extensions = Marshal.PtrToStringAnsi(GlxExtensions(display, 0)) ?? "";
        if (!extensions.Split(' ').Contains("GLX_MESA_query_renderer")) return 0;
        var query = GlxProcAddress("glXQueryCurrentRendererIntegerMESA");
        if (query == IntPtr.Zero) return 0;
        uint mb = 0;
        int ok = ((delegate* unmanaged<int, uint*, int>)query)(RendererVideoMemoryMesa, &mb);
        return ok != 0 ? (int)Math.Min(mb, int.MaxValue) : 0;
    }

    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int FramebufferBinding = 0x8CA6;
    private const int SampleBuffers = 0x80A8;
    public const int ColorBufferBit = 0x4000;
    public const int DepthBufferBit = 0x0100;
    private const int Nearest = 0x2600;
    public const int StencilBufferBit = 0x0400;
    private const int Renderbuffer = 0x8D41;
    private const int Depth24Stencil8 = 0x88F0;
    private const int DepthStencilAttachment = 0x821A;
    private const int ColorAttachment0 = 0x8CE0;
    private const int FramebufferTarget = 0x8D40;
    private const int Rgba8 = 0x8058;
    private const int Bgra = 0x80E1;
    private const int UnsignedByte = 0x1401;
    private static IntPtr bindFramebuffer, blitFramebuffer;

    [LibraryImport(Library, EntryPoint = "glGenTextures")]
    private static partial void GenTextures(int count, out uint texture);

    [LibraryImport(Library, EntryPoint = "glTexImage2D")]
    private static partial void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr pixels);

    private const int MajorVersion = 0x821B;
    private const int MinorVersion = 0x821C;
    private const int Rgba = 0x1908;
    private const int Rgb565 = 0x8D62;
    private const int Rgb = 0x1907;
    private const int UnsignedShort565 = 0x8363;
    private const int TextureMaxLevel = 0x813D;
    private static IntPtr texStorage2D;
    private static bool texStorageLooked;

    private const int UnpackAlignment = 0x0CF5;

    [LibraryImport(Library, EntryPoint = "glPixelStorei")]
    private static partial void PixelStore(int name, int value);

    [LibraryImport(Library, EntryPoint = "glTexSubImage2D")]
    private static partial void TexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, IntPtr pixels);

    /// <summary>
    /// A new texture with all its mipmap levels, filled from <paramref name="levels"/> (laid out as
    /// <see cref="Pelloran.Engine.Rendering.MipChain"/> lays them): 8 bits a channel, or <paramref name="packed"/>
    /// 5-6-5 bits a pixel (<see cref="Pelloran.Engine.Rendering.Rgb565"/>), which Mesa keeps in 16 bits where
    /// raylib's plain RGB would take 32. Its storage is made whole first where the context can (OpenGL 4.2):
    /// filled level by level into a texture made for one, Mesa moves the levels into new storage as they come
    /// and its heap keeps what they left (some 12 MB over the first tables). Returns its name, bound to nothing.
    /// </summary>
    public static unsafe uint LoadMipmapped(byte* levels, int width, int height, int levelCount, bool packed)
    {
        if (!texStorageLooked)
        {
            texStorageLooked = true;
            GetIntegerv(MajorVersion, out int major);
            GetIntegerv(MinorVersion, out int minor);
            // The driver hands out an address for any name it is asked for: the version says whether it works.
            if (major * 10 + minor >= 42)
            {
                try
                {
                    texStorage2D = GlxProcAddress("glTexStorage2D");
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    texStorage2D = IntPtr.Zero;
                }
            }
        }
        int internalFormat = packed ? Rgb565 : Rgba8;
        int format = packed ? Rgb : Rgba;
        int type = packed ? UnsignedShort565 : UnsignedByte;
        int bytesPerPixel = packed ? 2 : 4;

        GenTextures(1, out uint texture);
        BindTexture(Texture2D, texture);
        // Rows of 5-6-5 pixels need not fill whole words: they lie packed, one after another.
        PixelStore(UnpackAlignment, 1);
        bool stored = texStorage2D != IntPtr.Zero;
        if (stored)
            ((delegate* unmanaged<int, int, int, int, int, void>)texStorage2D)(Texture2D, levelCount, internalFormat, width, height);
        byte* at = levels;
        for (int level = 0; level < levelCount; level++)
        {
            var (w, h) = Pelloran.Engine.Rendering.MipChain.LevelSize(width, height, level);
            if (stored) TexSubImage2D(Texture2D, level, 0, 0, w, h, format, type, (IntPtr)at);
            else TexImage2D(Texture2D, level, internalFormat, w, h, 0, format, type, (IntPtr)at);
            at += (long)w * h * bytesPerPixel;
        }
        TexParameter(Texture2D, TextureMaxLevel, levelCount - 1);
        BindTexture(Texture2D, 0);
        return texture;
    }

    /// <summary>
    /// Attaches to the bound framebuffer a colour texture stored as the window's picture is (blue, green, red,
    /// alpha) and a depth buffer with stencil as the window's is, so that copies between them and the window
    /// are plain copies of memory. Returns the texture and the renderbuffer, or zeros when the library has no such calls.
    /// </summary>
    public static unsafe (uint Color, uint Depth) AttachWindowLikeBuffers(int width, int height)
    {
        try
        {
            var gen = GlxProcAddress("glGenRenderbuffers");
            var bind = GlxProcAddress("glBindRenderbuffer");
            var storage = GlxProcAddress("glRenderbufferStorage");
            var attachBuffer = GlxProcAddress("glFramebufferRenderbuffer");
            var attachTexture = GlxProcAddress("glFramebufferTexture2D");
            if (gen == IntPtr.Zero || bind == IntPtr.Zero || storage == IntPtr.Zero || attachBuffer == IntPtr.Zero || attachTexture == IntPtr.Zero)
                return (0, 0);
            GenTextures(1, out uint color);
            BindTexture(Texture2D, color);
            // Mesa stores a texture in the layout its first pixels come in, when it can.
            TexImage2D(Texture2D, 0, Rgba8, width, height, 0, Bgra, UnsignedByte, IntPtr.Zero);
            TexParameter(Texture2D, TextureMinFilter, Linear);
            TexParameter(Texture2D, TextureMagFilter, Linear);
            BindTexture(Texture2D, 0);
            ((delegate* unmanaged<int, int, int, uint, int, void>)attachTexture)(FramebufferTarget, ColorAttachment0, Texture2D, color, 0);
            uint depth;
            ((delegate* unmanaged<int, uint*, void>)gen)(1, &depth);
            ((delegate* unmanaged<int, uint, void>)bind)(Renderbuffer, depth);
            ((delegate* unmanaged<int, int, int, int, void>)storage)(Renderbuffer, Depth24Stencil8, width, height);
            ((delegate* unmanaged<int, uint, void>)bind)(Renderbuffer, 0);
            ((delegate* unmanaged<int, int, int, uint, void>)attachBuffer)(FramebufferTarget, DepthStencilAttachment, Renderbuffer, depth);
            return (color, depth);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (0, 0);
        }
    }

    /// <summary>
    /// Copies a rectangle of colour and/or depth from one framebuffer to another (0 is the window), pixel
    /// for pixel. False when the driver refused it (formats that do not match) or has no such call.
    /// </summary>
    public static bool CopyFramebuffer(uint from, uint to, int width, int height, int mask) =>
        CopyFramebuffer(from, to, new ScreenRect(0, 0, width, height), mask);

    /// <summary>Copies one rectangle (the same place in both) of colour and/or depth from one framebuffer to another (0 is the window).</summary>
    public static unsafe bool CopyFramebuffer(uint from, uint to, ScreenRect rect, int mask)
    {
        try
        {
            if (bindFramebuffer == IntPtr.Zero) bindFramebuffer = GlxProcAddress("glBindFramebuffer");
            if (blitFramebuffer == IntPtr.Zero) blitFramebuffer = GlxProcAddress("glBlitFramebuffer");
            if (bindFramebuffer == IntPtr.Zero || blitFramebuffer == IntPtr.Zero) return false;
            for (int i = 0; i < 16 && GetError() != NoError; i++) { }
            var bind = (delegate* unmanaged<int, uint, void>)bindFramebuffer;
            GetIntegerv(FramebufferBinding, out int was);
            bind(ReadFramebuffer, from);
            bind(DrawFramebuffer, to);
            ((delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)blitFramebuffer)(
                rect.X0, rect.Y0, rect.X1, rect.Y1, rect.X0, rect.Y0, rect.X1, rect.Y1, mask, Nearest);
            bool done = GetError() == NoError;
            bind(ReadFramebuffer, (uint)was);
            bind(DrawFramebuffer, (uint)was);
            return done;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Whether the window's picture is multisampled (then nothing can be copied into it pixel for pixel).</summary>
    public static bool WindowIsMultisampled()
    {
        try
        {
            GetIntegerv(SampleBuffers, out int buffers);
            return GetError() == NoError && buffers > 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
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
