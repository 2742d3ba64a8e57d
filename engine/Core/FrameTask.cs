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
        stack.Clear();
        waiting = null;
        waitingFor = null;
    }

    /// <summary>Whether the task can take its next step now.</summary>
    internal bool Ready(Clock clock)
    {
        if (IsDone) return false;
        if (waitingFor != null) return waitingFor.IsDone;
        return waiting == null || waiting.Ready(clock);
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
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Stop();
                runtime.ReportException(e, $"frame task on {Host}");
                return;
            }
            if (IsDone) return;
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
