using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Raylib.Native;

/// <summary>
/// While the window opens, the window library picks a GL framebuffer configuration twice (once for the X
/// visual, once for the context), each time asking for 14 attributes of every configuration the display
/// offers: under Xvfb with Mesa 840 of them, some 23,500 calls. Each call goes through the GL dispatch library,
/// which checks for a fork with a system call, and Mesa, which walks its list of configurations to find the one
/// named: 0.4 to 1.3 µs a call, some 20 ms in all. A configuration's attributes never change, so while the
/// window opens the library's pointer to that function is turned to one that remembers the answers, and turned
/// back once the window is open. The pointer is found by its value in the library's state (it holds the
/// function it took from the GL library); unless it is there exactly once, nothing is changed.
/// </summary>
internal static unsafe class GlxConfigAttributes
{
    private const string Function = "glXGetFBConfigAttrib";
    // The libraries the window library takes its GLX functions from, in its order.
    private static readonly string[] GlxLibraries = { "libGLX.so.0", "libGL.so.1", "libGL.so" };

    private static delegate* unmanaged[Cdecl]<nint, nint, int, int*, int> real;
    private static readonly Dictionary<(nint Display, nint Config, int Attribute), int> Answers = new();

    /// <summary>
    /// Turns the window library's pointer to the remembering function until the returned scope ends, or
    /// returns null and changes nothing. Call it on the thread that opens the window, once the library has
    /// started. The library takes its GLX functions as it opens its first window; they are taken here first,
    /// the same way (the library then finds them taken).
    /// </summary>
    public static IDisposable? RememberWhileOpening()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var (state, size) = WindowingFunctions.State();
            var takeGlx = WindowingFunctions.Get("_glfwInitGLX");
            if (state == 0 || size < (ulong)sizeof(nint) || takeGlx == 0) return null;
            if (((delegate* unmanaged[Cdecl]<int>)takeGlx)() == 0) return null;
            foreach (var name in GlxLibraries)
            {
                if (!NativeLibrary.TryLoad(name, out var library)) continue;
                if (!NativeLibrary.TryGetExport(library, Function, out var function)) continue;
                var words = new Span<nint>((void*)state, (int)(size / (ulong)sizeof(nint)));
                var scope = Swap(words, function, (nint)(delegate* unmanaged[Cdecl]<nint, nint, int, int*, int>)&Remembered);
                if (scope == null) continue;
                StartupTrace.Mark("framebuffer configurations' answers remembered");
                return scope;
            }
        }
        catch (Exception e) when (WindowingFunctions.IsLookupFailure(e))
        {
        }
        return null;
    }

    /// <summary>
    /// Puts <paramref name="replacement"/> where <paramref name="words"/> hold <paramref name="original"/>, if they
    /// hold it exactly once; the scope puts the original back, if the replacement is still there.
    /// </summary>
    internal static Scope? Swap(Span<nint> words, nint original, nint replacement)
    {
        int at = words.IndexOf(original);
        if (at < 0 || words[(at + 1)..].Contains(original)) return null;
        real = (delegate* unmanaged[Cdecl]<nint, nint, int, int*, int>)original;
        Answers.Clear();
        words[at] = replacement;
        return new Scope((nint*)Unsafe.AsPointer(ref words[at]), original, replacement);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Remembered(nint display, nint config, int attribute, int* value) => Answer(display, config, attribute, value);

    /// <summary>The remembered answer, else the GL library's, remembered when it is one (0 is success).</summary>
    internal static int Answer(nint display, nint config, int attribute, int* value)
    {
        if (Answers.TryGetValue((display, config, attribute), out int known))
        {
            *value = known;
            return 0;
        }
        int result = real(display, config, attribute, value);
        if (result == 0) Answers[(display, config, attribute)] = *value;
        return result;
    }

    internal sealed class Scope : IDisposable
    {
        private readonly nint* slot;
        private readonly nint original;
        private readonly nint replacement;
        private bool ended;

        public Scope(nint* slot, nint original, nint replacement)
        {
            this.slot = slot;
            this.original = original;
            this.replacement = replacement;
        }

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            if (*slot == replacement) *slot = original;
            Answers.Clear();
        }
    }
}
