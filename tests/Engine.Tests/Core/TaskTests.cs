/*
 * Tests tasks, which are iterators that a component starts and the runtime steps. StartTask runs
 * the first step at once, and each later step waits for what the iterator yielded: null for the
 * next frame, a Wait object, or a nested iterator. A task ends when its iterator finishes or
 * throws, or when its host object is hidden or destroyed. Log entries carry the frame count, so
 * the tests can check the exact frame of a step.
 */
using System.Collections;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;

namespace Pelloran.Engine.Tests.Core;

public class TaskTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = new();

    private Probe Make(string name) => new GameObject(host.Runtime, name).AddComponent(new Probe { Log = log });

    /// <summary>
    /// Never ends by itself, so only the runtime can stop it. The wait comes from a function, which
    /// is called anew for every step.
    /// </summary>
    private IEnumerator Counter(string tag, Func<object?> wait)
    {
        for (int i = 0; ; i++)
        {
            log.Add($"{tag}{i}@{host.Runtime.Clock.FrameCount}");
            yield return wait();
        }
    }

    [Fact]
    public void The_first_step_runs_inside_the_starting_call_then_once_a_frame()
    {
        var p = Make("p");
        p.StartTask(Counter("t", () => null));
        Assert.Equal(new[] { "p:Create", "t0@0" }, log);
        host.Frame(2);
        Assert.Contains("t1@1", log);
        Assert.Contains("t2@2", log);
        Assert.Equal(3, log.Count(l => l.StartsWith('t')));
    }

    [Fact]
    public void Hiding_the_host_stops_its_task_for_good()
    {
        var p = Make("p");
        var task = p.StartTask(Counter("t", () => null));
        host.Frame();
        p.GameObject.SetActive(false);
        host.Frame();
        p.GameObject.SetActive(true);
        host.Frame(3);
        Assert.True(task.IsDone);
        // The two entries are t0 from StartTask and t1 from the first frame; showing the object
        // again must not add a third.
        Assert.Equal(2, log.Count(l => l.StartsWith('t')));
    }

    [Fact]
    public void Waits_for_seconds_conditions_nested_tasks_and_the_end_of_the_frame()
    {
        var p = Make("p");
        bool flag = false;
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
        }
        IEnumerator Routine()
        {
            yield return Wait.Seconds(1f);
            log.Add($"second@{host.Runtime.Clock.FrameCount}");
            yield return Wait.Until(() => flag);
            log.Add($"flag@{host.Runtime.Clock.FrameCount}");
            yield return Inner();
            log.Add("after inner");
            yield return Wait.EndOfFrame;
            log.Add($"end of frame@{host.Runtime.Clock.FrameCount}");
        }
        var task = p.StartTask(Routine());
        // Frame 30 is the first to reach one second, so after 29 frames the wait must still hold.
        host.Frame(29);
        Assert.DoesNotContain(log, l => l.StartsWith("second"));
        host.Frame();
        Assert.Contains("second@30", log);
        // Frames 31 to 35 pass with the flag down. It is raised before frame 36, so the condition
        // is seen in that frame.
        host.Frame(5);
        flag = true;
        host.Frame();
        // A nested routine starts within the step that yields it.
        Assert.Equal(new[] { "flag@36", "inner" }, log.TakeLast(2));
        host.Frame();
        // Inner resumes and ends in frame 37. The outer routine goes on in the same frame, and its
        // end-of-frame wait is also met there, so no frame is lost between them.
        Assert.Equal(new[] { "after inner", "end of frame@37" }, log.TakeLast(2));
        Assert.True(task.IsDone);
    }

    [Fact]
    public void A_stopped_task_runs_its_finally_blocks_at_once_also_when_it_hides_its_own_host()
    {
        var p = Make("p");
        IEnumerator Holding(string tag, bool hideSelf)
        {
            try
            {
                yield return null;
                // The iterator is still running when it hides its host, and a running iterator
                // can't be disposed to effect. Its finally block can run only after this step has
                // reached the next yield.
                if (hideSelf) p.GameObject.SetActive(false);
                yield return null;
            }
            finally
            {
                log.Add($"released {tag}");
            }
        }
        // StartTask has already carried the iterator into its try block; disposing one that was
        // never stepped would skip the finally.
        var outer = p.StartTask(Holding("by destroy", hideSelf: false));
        host.Runtime.DestroyImmediate(p.GameObject);
        Assert.True(outer.IsDone);
        Assert.Contains("released by destroy", log);

        // Holding captures the variable p, not its value, so the second run hides q.
        p = Make("q");
        p.StartTask(Holding("by itself", hideSelf: true));
        host.Frame();
        Assert.Contains("released by itself", log);
    }

    [Fact]
    public void A_failing_task_is_reported_and_ends()
    {
        var p = Make("p");
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        var task = p.StartTask(Bad());
        var error = Assert.Throws<AggregateException>(() => host.Frame());
        Assert.Contains("boom", error.InnerExceptions.Single().Message);
        Assert.True(task.IsDone);
        // A failed task must be gone: if it were stepped or reported again, this frame would
        // throw.
        host.Frame();
    }
}
