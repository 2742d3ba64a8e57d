/*
 * Pins down the two ways to destroy an object: DestroyImmediate, which cuts off steps, tasks,
 * messages and lookup within the same frame, and Destroy, which waits for the frame's end. Probe
 * components write their callbacks as "name:Event" into a list, and the assertions read the order
 * of events from it.
 */
using System.Collections;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;

namespace Pelloran.Engine.Tests.Core;

public class DestroyTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = new();

    /// <summary>Destroys its victim at once from its own frame step.</summary>
    private sealed class Killer : Component
    {
        /// <summary>
        /// Set between frames and cleared after the kill, so the step acts once.
        /// </summary>
        public GameObject? Victim { get; set; }

        protected internal override void OnUpdate()
        {
            if (Victim != null) Runtime.DestroyImmediate(Victim);
            Victim = null;
        }
    }

    [Fact]
    public void An_object_destroyed_at_once_gets_nothing_more_in_that_frame_or_later()
    {
        // Whatever order the frame steps run in, the killer's step may come before the victim's.
        for (int seed = 0; seed < 8; seed++)
        {
            // A fresh host for each seed, so that no objects or log entries carry over from one
            // step order to the next.
            var h = new HeadlessHost(new RuntimeOptions { ShuffleSeed = seed, StrictExceptions = true });
            var frameLog = new List<string>();
            var victim = new GameObject(h.Runtime, "victim");
            var child = new GameObject(h.Runtime, "child");
            child.Transform.SetParent(victim.Transform);
            var probe = victim.AddComponent(new Probe { Log = frameLog });
            child.AddComponent(new Probe { Log = frameLog });
            IEnumerator Tick()
            {
                // Endless, so if "task" stops appearing the destroy has ended it.
                while (true)
                {
                    frameLog.Add("task");
                    yield return null;
                }
            }
            probe.StartTask(Tick());
            var killer = new GameObject(h.Runtime, "killer").AddComponent<Killer>();
            h.Frame();
            // Drops the entries of the setup frame; what follows belongs to the killing frame
            // alone.
            frameLog.Clear();

            killer.Victim = victim;
            h.Frame();
            // The victim may have stepped before the killer in this frame, never after it.
            int destroyedAt = frameLog.IndexOf("victim:Destroyed");
            Assert.True(destroyedAt >= 0);
            Assert.DoesNotContain(frameLog.Skip(destroyedAt), l => l is "victim:Update" or "child:Update" or "task");
            // Stricter than the check above: the task may not run even before the destroy, which
            // expects tasks to resume after the frame steps.
            Assert.DoesNotContain("task", frameLog);
            Assert.False(victim.SendMessage("Ping"));
            Assert.Null(h.Runtime.Find("victim"));
            Assert.Null(h.Runtime.Find("child"));

            frameLog.Clear();
            h.Frame(3);
            Assert.Empty(frameLog);
        }
    }

    [Fact]
    public void A_deferred_destroy_takes_effect_at_the_end_of_the_frame()
    {
        var obj = new GameObject(host.Runtime, "later");
        obj.AddComponent(new Probe { Log = log });
        // Asked for before the first frame, yet the object still gets its Start and Update in it;
        // Disabled then comes before Destroyed.
        host.Runtime.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        host.Frame();
        Assert.True(obj.IsDestroyed);
        Assert.Equal(new[] { "later:Create", "later:Start", "later:Update", "later:Disabled", "later:Destroyed" }, log);
    }
}
