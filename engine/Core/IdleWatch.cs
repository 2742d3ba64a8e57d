namespace Pelloran.Engine.Core;

/// <summary>
/// Tells a frame loop when it may stop stepping: once a few frames in a row changed nothing on screen
/// and the runtime has nothing due (<see cref="Runtime.NextFrameDue"/>), the loop may sleep until the
/// next timed wait or until the player does something. The few frames first let one frame's change
/// reach the frame steps that react to it in the next.
/// </summary>
public sealed class IdleWatch
{
    private int quietFrames;
    private int changedSinceTrim;

    /// <summary>Quiet frames in a row before the loop may sleep.</summary>
    public int QuietFramesBeforeSleep { get; init; } = 3;

    /// <summary>Frames with a changed picture since the last trim before falling asleep may trim memory.</summary>
    public int ChangedFramesBeforeTrim { get; init; } = 30;

    /// <summary>
    /// Called after each frame. Returns the seconds the loop may sleep before its next frame: 0 to go on
    /// stepping, infinity when only input can wake it.
    /// </summary>
    public double AfterFrame(Runtime runtime, bool pictureChanged)
    {
        double wait = runtime.NextFrameDue() - runtime.Clock.Time;
        if (pictureChanged) changedSinceTrim++;
        if (pictureChanged || wait <= 0)
        {
            quietFrames = 0;
            return 0;
        }
        if (quietFrames < QuietFramesBeforeSleep) quietFrames++;
        return quietFrames >= QuietFramesBeforeSleep ? wait : 0;
    }

    /// <summary>
    /// Whether the loop, about to fall asleep, should give back the memory the motion before left behind:
    /// true once after a stretch of motion (a deal, a drag, a win), not after a hover's single redraw.
    /// </summary>
    public bool TakeTrim()
    {
        if (changedSinceTrim < ChangedFramesBeforeTrim) return false;
        changedSinceTrim = 0;
        return true;
    }

    /// <summary>The player woke the loop: the frames after input count as busy again.</summary>
    public void WokenByInput() => quietFrames = 0;
}
