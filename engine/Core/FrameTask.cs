using System.Collections;
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Core;

/// <summary>
/// Long work written as an iterator that waits and resumes, run on one host component. Everything
/// runs on the main thread; a task is only ever resumed by the frame loop.
/// </summary>
public sealed class FrameTask
{
    private readonly Stack<IEnumerator> stack = new();
    private Wait? waiting;
    private FrameTask? waitingFor;

    internal FrameTask(Component host, IEnumerator routine)
    {
        Host = host;
        stack.Push(routine);
    }

    public Component Host { get; }

    public bool IsDone { get; private set; }

    internal int LastStepFrame { get; private set; } = -1;

    internal bool WaitsForEndOfFrame => waiting?.AtEndOfFrame == true && !IsDone;

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        waiting = null;
        waitingFor = null;
        // Disposing runs the routines' finally blocks (a request released at once); a task that stops
        // itself from inside its own step is disposed when that step returns.
        if (!stepping) DisposeRoutines();
    }

    private bool stepping;

    private void DisposeRoutines()
    {
        while (stack.Count > 0)
        {
            var routine = stack.Pop();
            try
            {
                (routine as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                Log.Error($"stopping a frame task on {Host}: {e}");
            }
        }
    }

    /// <summary>Whether the task can take its next step now.</summary>
    internal bool Ready(Clock clock)
    {
        if (IsDone) return false;
        if (waitingFor != null) return waitingFor.IsDone;
        return waiting == null || waiting.Ready(clock);
    }

    /// <summary>
    /// The clock time of the task's next step when nothing else happens: NaN while it must be asked every
    /// frame, infinity while it waits for another task (which has its own).
    /// </summary>
    internal double DueAt
    {
        get
        {
            if (IsDone) return double.PositiveInfinity;
            if (waitingFor != null) return waitingFor.IsDone ? double.NaN : double.PositiveInfinity;
            return waiting?.DueAt ?? double.NaN;
        }
    }

    /// <summary>Runs the task until it yields something to wait for, or ends.</summary>
    internal void Step()
    {
        var runtime = Host.GameObject.Runtime;
        LastStepFrame = runtime.Clock.FrameCount;
        waiting = null;
        waitingFor = null;
        while (stack.Count > 0 && !IsDone)
        {
            if (Host.IsDestroyed || !Host.GameObject.ActiveInHierarchy)
            {
                Stop();
                return;
            }
            var top = stack.Peek();
            bool more;
            stepping = true;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                stepping = false;
                Stop();
                runtime.ReportException(e, $"frame task on {Host}");
                return;
            }
            stepping = false;
            if (IsDone)
            {
                DisposeRoutines();
                return;
            }
            if (!more)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    waiting = Wait.NextFrame;
                    return;
                case Wait w:
                    waiting = w.Begin(runtime.Clock);
                    return;
                case FrameTask other:
                    if (other.IsDone) continue;
                    waitingFor = other;
                    return;
                case WebRequest request:
                    waiting = Wait.Until(() => request.IsDone);
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    waiting = Wait.NextFrame;
                    return;
            }
        }
        if (stack.Count == 0) IsDone = true;
    }
}
