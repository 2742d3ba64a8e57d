namespace Pelloran.Engine.Core;

/// <summary>
/// What a frame task waits for before its next step. A task may also yield null (next frame),
/// another <see cref="FrameTask"/> (until it ends), an IEnumerator (run it as a nested task first)
/// or a web request (until it completes).
/// </summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new UntilWait(() => true);

    /// <summary>Resumes after the frame has been drawn, in the same frame.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());

    /// <summary>Called when the task yields this wait, with the clock at that moment.</summary>
    internal virtual Wait Begin(Clock clock) => this;

    internal abstract bool Ready(Clock clock);

    internal virtual bool AtEndOfFrame => false;

    /// <summary>
    /// The clock time at which this wait is over by itself, or NaN when it must be asked every frame
    /// (a condition): the window loop may sleep until the earliest of these.
    /// </summary>
    internal virtual double DueAt => double.NaN;

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override bool Ready(Clock clock) => condition();
    }

    private sealed class EndOfFrameWait : Wait
    {
        internal override bool AtEndOfFrame => true;

        internal override bool Ready(Clock clock) => true;
    }

    private sealed class SecondsWait(float seconds) : Wait
    {
        internal override Wait Begin(Clock clock) => new Running(clock.Time + seconds);

        internal override bool Ready(Clock clock) => false;

        private sealed class Running(double until) : Wait
        {
            internal override bool Ready(Clock clock) => clock.Time >= until - 1e-6;

            internal override double DueAt => until;
        }
    }
}
