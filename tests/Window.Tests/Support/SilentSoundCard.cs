using System.Runtime.InteropServices;

namespace Pelloran.Window.Tests.Support;

/// <summary>
/// Points ALSA at a null device before the sound card is opened, so sound plays silently and music
/// advances on machines without a sound card. The process environment must change natively: the
/// managed one is not what ALSA reads.
/// </summary>
public static partial class SilentSoundCard
{
    private static readonly object Gate = new();
    private static bool done;

    public static void Use()
    {
        lock (Gate)
        {
            if (done) return;
            var path = Path.Combine(Path.GetTempPath(), "pelloran-null-alsa.conf");
            File.WriteAllText(path, "pcm.!default { type null }\nctl.!default { type null }\n");
            Assert.Equal(0, setenv("ALSA_CONFIG_PATH", path, 1));
            done = true;
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
