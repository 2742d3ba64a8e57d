/*
 * Acts on X windows from outside the test process's own window code, in two ways. Pointer, key and
 * title-search work is handed to a child xdotool process, while the close message and the picture
 * go straight to Xlib through native imports. FindWindow turns a title into the id that SendClose
 * and SaveWindowPicture take. Those two each open their own display connection and close it in a
 * finally block, so no connection is shared between calls. Failures surface as failed asserts or
 * exceptions in the calling test.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pelloran.Window.Tests.Support;

/// <summary>
/// Drives the X display as a person (or the desktop) would: xdotool for the pointer and keys, and the
/// "delete window" message that a window manager sends when the close button is pressed.
/// </summary>
public static partial class Desktop
{
    public static void Xdotool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Each argument is passed as its own entry, so spaces in it need no quoting.
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        // A run over five seconds is killed before the throw, so the child does not outlive the
        // failed call.
        if (!process.WaitForExit(5000))
        {
            process.Kill();
            throw new TimeoutException("xdotool hung");
        }
        // The message is built before the assert runs, so standard error is read on success too;
        // the process has exited by then.
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', arguments)}: {process.StandardError.ReadToEnd()}");
    }

    /// <summary>The X window id of the top-level window with this exact title.</summary>
    public static ulong FindWindow(string title)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The search takes a regular expression: the anchors keep "Pelloran test" from matching
        // "Pelloran test 2", and special characters in a title keep their pattern meaning.
        foreach (var a in new[] { "search", "--name", "^" + title + "$" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(5000);
        // Matching ids come one per line and the last is taken: "12\n34\n" gives "34". No match
        // gives null, which the assert reports.
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        Assert.True(line != null, $"no window titled {title}");
        return ulong.Parse(line!.Trim());
    }

    /// <summary>Sends WM_DELETE_WINDOW to the window, as its close button does.</summary>
    public static void SendClose(ulong window)
    {
        // A null name makes Xlib use the DISPLAY environment variable.
        var display = XOpenDisplay(null);
        Assert.True(display != IntPtr.Zero, "cannot open the X display");
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent laid out for 64-bit X11 inside the 192-byte XEvent union.
            var e = new byte[192];
            // Offsets follow C alignment: the int type at 0 is padded to 8, where the serial stays
            // zero, and the data items start at 56, eight bytes each.
            BitConverter.TryWriteBytes(e.AsSpan(0), 33); // ClientMessage
            BitConverter.TryWriteBytes(e.AsSpan(16), 1); // send_event
            BitConverter.TryWriteBytes(e.AsSpan(24), (long)display);
            BitConverter.TryWriteBytes(e.AsSpan(32), window);
            BitConverter.TryWriteBytes(e.AsSpan(40), protocols);
            BitConverter.TryWriteBytes(e.AsSpan(48), 32); // format
            BitConverter.TryWriteBytes(e.AsSpan(56), delete);
            BitConverter.TryWriteBytes(e.AsSpan(64), 0L); // CurrentTime
            Assert.NotEqual(0, XSendEvent(display, window, false, 0, e));
            // XSendEvent only queues the request in Xlib's buffer; the flush sends it.
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Saves the window's picture, read back from the X server, as a PNG file.</summary>
    public static unsafe void SaveWindowPicture(ulong window, string path)
    {
        var display = XOpenDisplay(null);
        Assert.True(display != IntPtr.Zero, "cannot open the X display");
        try
        {
            Assert.True(XGetGeometry(display, window, out _, out _, out _, out uint width, out uint height, out _, out _) != 0,
                "cannot read the window's size");
            const int zPixmap = 2;
            var image = XGetImage(display, window, 0, 0, width, height, ulong.MaxValue, zPixmap);
            Assert.True(image != null, "cannot read the window's picture");
            try
            {
                // A 24-bit TrueColor picture: 32-bit pixels, blue in the low byte.
                Assert.Equal(32, image->BitsPerPixel);
                var rgba = new byte[width * height * 4];
                for (int y = 0; y < height; y++)
                {
                    // Rows are stepped by BytesPerLine, not width * 4, because the server may pad
                    // them.
                    var row = (uint*)(image->Data + (long)y * image->BytesPerLine);
                    for (int x = 0; x < width; x++)
                    {
                        uint p = row[x];
                        // In a picture 10 wide, x = 2, y = 1 gives i = 48. A pixel 0x00FF8000 is
                        // stored there as 255, 128, 0, with alpha forced to 255.
                        int i = (int)((y * width + x) * 4);
                        (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(p >> 16), (byte)(p >> 8), (byte)p, 255);
                    }
                }
                // The array must stay pinned until ExportImage returns, since raylib reads it
                // through a raw pointer.
                fixed (byte* data = rgba)
                {
                    var picture = new Raylib_cs.Image
                    {
                        Data = data, Width = (int)width, Height = (int)height, Mipmaps = 1,
                        Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                    };
                    Assert.True(Raylib_cs.Raylib.ExportImage(picture, path), $"cannot write {path}");
                }
            }
            finally
            {
                // Frees the pixel data along with the structure, so it must follow the last read
                // of a row.
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    // The head of Xlib's XImage, up to the fields read here.
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XImage
    {
        /// <summary>
        /// Order and types must match Xlib's: four ints put Data at offset 16 and BitsPerPixel at
        /// 48.
        /// </summary>
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XGetGeometry(IntPtr display, ulong drawable, out ulong root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial XImage* XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height,
        ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XDestroyImage(XImage* image);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, byte[] e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
