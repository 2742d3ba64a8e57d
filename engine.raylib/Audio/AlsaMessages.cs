using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pelloran.Engine.Raylib.Audio;

/// <summary>
/// ALSA prints a screenful of errors to the terminal while it looks for a sound card on a machine that
/// has none. We say it once in our own log instead, so its messages are silenced here.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    private static bool silenced;

    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux()) return;
        try
        {
            SetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
            silenced = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing to silence.
        }
    }

    // ALSA's handler takes a format and variable arguments after these; a handler that reads none of
    // them may ignore them.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(IntPtr handler);
}
