namespace Pelloran.Engine.Platform;

/// <summary>Every log line written while this capture is alive; from <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly object gate = new();
    private readonly List<string> lines = new();
    private bool disposed;

    internal LogCapture()
    {
    }

    /// <summary>A snapshot of the lines so far, each as "[Level] message".</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate) return lines.ToArray();
        }
    }

    internal void Add(string line)
    {
        lock (gate) lines.Add(line);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Log.EndCapture(this);
    }
}
