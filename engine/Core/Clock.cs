namespace Pelloran.Engine.Core;

/// <summary>The engine's clock. Time never scales: the game has no slow motion.</summary>
public sealed class Clock
{
    /// <summary>Seconds since the run started, advanced once at the start of each frame.</summary>
    public double Time { get; private set; }

    public float TimeF => (float)Time;

    /// <summary>The length of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The physics step; the physics world runs as many as fit into the frames so far.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Time that passed while the loop slept: the clock moves on without a frame.</summary>
    internal void Pass(double seconds)
    {
        if (double.IsFinite(seconds) && seconds > 0) Time += seconds;
    }

    internal void Advance(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0) deltaTime = 0;
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
    }
}
