namespace Pelloran.Game.Tests.Music;

/// <summary>A data folder that outlives one world, for a second run to find what the first left.</summary>
internal sealed class MusicFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("pelloran-music-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file sweep.
        }
    }
}
