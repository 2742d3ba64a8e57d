using System.Runtime.InteropServices;
using Pelloran.Engine.Raylib.Native;

namespace Pelloran.Window.Tests;

/// <summary>
/// While the window opens, the window library's questions about framebuffer configurations are answered from
/// what the GL library answered before; its pointer to the GL library's function is turned only where it is
/// unmistakable, and turned back after.
/// </summary>
public unsafe partial class GlxConfigAttributesTests
{
    private const nint Original = 0x1234_5670;
    private const nint Replacement = 0x0bad_cafe;

    public static TheoryData<nint[], bool> States => new()
    {
        // the library's state (as words), whether the pointer is turned
        { new nint[] { 0, 17, Original, 42 }, true },
        { new nint[] { Original }, true },
        { new nint[] { 0, 17, 42 }, false },
        // Twice: one of the two may be something else that happens to hold the same value.
        { new nint[] { Original, 0, Original }, false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_pointer_is_turned_only_where_the_state_holds_it_once_and_turned_back_after(nint[] words, bool turned)
    {
        var block = (nint*)NativeMemory.Alloc((nuint)(words.Length * sizeof(nint)));
        try
        {
            var state = new Span<nint>(block, words.Length);
            words.CopyTo(state);
            var scope = GlxConfigAttributes.Swap(state, Original, Replacement);
            Assert.Equal(turned, scope != null);
            var expected = turned ? words.Select(w => w == Original ? Replacement : w).ToArray() : words;
            Assert.Equal(expected, state.ToArray());
            scope?.Dispose();
            Assert.Equal(words, state.ToArray());
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }

    [Fact]
    public void A_pointer_someone_else_turned_meanwhile_is_left_as_they_left_it()
    {
        var block = (nint*)NativeMemory.Alloc((nuint)sizeof(nint));
        try
        {
            var state = new Span<nint>(block, 1) { [0] = Original };
            var scope = GlxConfigAttributes.Swap(state, Original, Replacement)!;
            state[0] = 99;
            scope.Dispose();
            Assert.Equal(99, state[0]);
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }

    [Fact]
    public void Every_configuration_is_answered_as_the_GL_library_answers_it_asked_once_or_again()
    {
        var display = XOpenDisplay(null);
        Assert.NotEqual(0, display);
        var glx = NativeLibrary.Load("libGLX.so.0");
        var real = (delegate* unmanaged[Cdecl]<nint, nint, int, int*, int>)NativeLibrary.GetExport(glx, "glXGetFBConfigAttrib");
        var getConfigs = (delegate* unmanaged[Cdecl]<nint, int, int*, nint*>)NativeLibrary.GetExport(glx, "glXGetFBConfigs");
        int count;
        var configs = getConfigs(display, 0, &count);
        Assert.True(count > 0, "the display offers no framebuffer configuration");

        var slot = (nint*)NativeMemory.Alloc((nuint)sizeof(nint));
        try
        {
            var state = new Span<nint>(slot, 1) { [0] = (nint)real };
            using var scope = GlxConfigAttributes.Swap(state, (nint)real, Replacement)!;
            // What the window library asks: render type, drawable type, double buffer, colour, depth, stencil,
            // accumulation, aux buffers, stereo, samples, sRGB.
            int[] attributes = { 0x8011, 0x8010, 5, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 7, 6, 100001, 0x20B2 };
            for (int round = 0; round < 2; round++)
                for (int i = 0; i < count; i++)
                    foreach (int attribute in attributes)
                    {
                        int expected = -1, answered = -1;
                        int expectedResult = real(display, configs[i], attribute, &expected);
                        int answeredResult = GlxConfigAttributes.Answer(display, configs[i], attribute, &answered);
                        Assert.Equal(expectedResult, answeredResult);
                        if (expectedResult == 0) Assert.Equal(expected, answered);
                    }

            // An attribute the GL library does not know gets its error, every time, and no value.
            int value = 7;
            int bad = real(display, configs[0], 0x7fff_0000, &value);
            Assert.NotEqual(0, bad);
            for (int again = 0; again < 2; again++)
            {
                value = 7;
                Assert.Equal(bad, GlxConfigAttributes.Answer(display, configs[0], 0x7fff_0000, &value));
                Assert.Equal(7, value);
            }
        }
        finally
        {
            NativeMemory.Free(slot);
            XFree((nint)configs);
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
