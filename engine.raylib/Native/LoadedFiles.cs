using System.Runtime.InteropServices;

namespace Pelloran.Engine.Raylib.Native;

/// <summary>Which file a loaded library came from, found by an address inside it.</summary>
internal static unsafe partial class LoadedFiles
{
    /// <summary>The path of the loaded file that holds <paramref name="address"/>, or null when the system can't tell.</summary>
    public static string? Holding(nint address)
    {
        if (!OperatingSystem.IsLinux()) return null;
        DlInfo info;
        if (dladdr(address, &info) == 0 || info.FileName == 0) return null;
        return Marshal.PtrToStringUTF8(info.FileName);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libc.so.6", EntryPoint = "dladdr")]
    private static partial int dladdr(nint address, DlInfo* info);
}
