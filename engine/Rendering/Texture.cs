namespace Pelloran.Engine.Rendering;

/// <summary>
/// A texture as data. Its pixels are made on first use by the producer and then kept, so a card set
/// costs nothing until it is shown. A back-end keeps its GPU copy in <see cref="BackendHandle"/>, and
/// may then let go of the pixels (<see cref="ReleaseImage"/>).
/// </summary>
public sealed class Texture
{
    private readonly Func<PixelImage>? producer;
    private PixelImage? image;
    private PreparedLevels? prepared;

    private sealed record PreparedLevels(MipLevels Levels, int Version);

    public Texture(string name, Func<PixelImage> producer)
    {
        Name = name;
        this.producer = producer;
    }

    public Texture(string name, PixelImage image)
    {
        Name = name;
        this.image = image;
    }

    public string Name { get; }

    public bool IsMade => image != null;

    /// <summary>The pixels, made now if they were not yet.</summary>
    public PixelImage Image => image ??= producer!();

    /// <summary>
    /// Draws the pixels with the producer and returns them without keeping them, so that they can be
    /// drawn away from the frame (on a worker thread, when the producer allows it) and handed over with
    /// <see cref="Adopt"/> on the game's thread. Only a texture with a producer can.
    /// </summary>
    public PixelImage DrawDetached() =>
        producer != null ? producer() : throw new InvalidOperationException($"{Name} has no producer to draw it");

    /// <summary>
    /// Takes pixels that <see cref="DrawDetached"/> drew, unless they are no longer wanted: the texture has
    /// made its own meanwhile, its pixels were replaced, or a back-end holds its copy already. True when taken.
    /// </summary>
    public bool Adopt(PixelImage drawn)
    {
        ArgumentNullException.ThrowIfNull(drawn);
        if (image != null || !CanRemake || BackendHandle != null) return false;
        image = drawn;
        return true;
    }

    /// <summary>Bumped when the pixels are replaced, so a back-end knows to upload again.</summary>
    public int Version { get; private set; }

    public void Replace(PixelImage newImage)
    {
        image = newImage;
        Version++;
    }

    /// <summary>Whether the pixels can be drawn again after <see cref="ReleaseImage"/>: made by the producer and never replaced.</summary>
    public bool CanRemake => producer != null && Version == 0;

    /// <summary>
    /// Drops the pixels once a back-end holds its own copy of them, so a card set's faces do not live in
    /// memory twice. The producer stays: <see cref="IsMade"/> is false after, and the next read of
    /// <see cref="Image"/> draws them anew. Pixels that cannot be made again are kept. True when dropped.
    /// </summary>
    public bool ReleaseImage()
    {
        if (!CanRemake || image == null) return false;
        image = null;
        return true;
    }

    /// <summary>
    /// Makes the levels a back-end uploads (<see cref="MipLevels"/>) now, on the calling thread, drawing the
    /// pixels first if they are not yet: a worker can do it while nothing else touches this texture, and the
    /// upload then only copies them. <paramref name="pack"/> as the upload will ask.
    /// </summary>
    public void PrepareLevels(bool pack = true)
    {
        var levels = MipLevels.Make(Image, pack);
        var replaced = Interlocked.Exchange(ref prepared, new PreparedLevels(levels, Version));
        replaced?.Levels.Dispose();
    }

    /// <summary>
    /// The levels <see cref="PrepareLevels"/> made, handed over once to the caller, who disposes of them; null
    /// when there are none, or they were made for the other kind of upload or for pixels since replaced.
    /// </summary>
    public MipLevels? TakePreparedLevels(bool pack)
    {
        if (Interlocked.Exchange(ref prepared, null) is not { } made) return null;
        if (made.Levels.PackAsked == pack && made.Version == Version) return made.Levels;
        made.Levels.Dispose();
        return null;
    }

    /// <summary>Owned by the window back-end (its GPU texture); null headless.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"Texture({Name})";
}
