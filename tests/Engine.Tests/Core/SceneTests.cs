/*
 * Tests the life of objects across scenes: the order of hooks in a load, what survives a change,
 * how load requests merge, how templates are copied and what Find returns. LoadScene only records
 * a request, and the builder given to RegisterScene runs in a later Frame, so each test steps the
 * host before it looks at the result. Most tests build objects with Make and read the order of
 * events from the shared log.
 */
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;

namespace Pelloran.Engine.Tests.Core;

public class SceneTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = new();

    /// <summary>
    /// The parent is set before the probe is added, so the object already has its place in the tree
    /// when the Create hook runs.
    /// </summary>
    private Probe Make(string name, GameObject? parent = null)
    {
        var obj = new GameObject(host.Runtime, name);
        if (parent != null) obj.Transform.SetParent(parent.Transform);
        return obj.AddComponent(new Probe { Log = log });
    }

    [Fact]
    public void Create_hooks_of_a_whole_scene_run_before_any_start_hook()
    {
        host.Runtime.RegisterScene("A", _ =>
        {
            var parent = Make("p");
            Make("c1", parent.GameObject);
            Make("c2", parent.GameObject);
        });
        host.Runtime.LoadScene("A");
        host.Frame();

        var firstStart = log.FindIndex(l => l.EndsWith(":Start"));
        var lastCreate = log.FindLastIndex(l => l.EndsWith(":Create"));
        Assert.Equal(3, log.Count(l => l.EndsWith(":Create")));
        // If no Start was logged, firstStart is -1 and this fails too, so a missing start can't
        // pass unnoticed.
        Assert.True(lastCreate < firstStart, string.Join(", ", log));
        Assert.Equal("A", host.Runtime.ActiveSceneName);
    }

    [Fact]
    public void A_scene_change_keeps_survivors_with_their_subtree_and_removes_the_rest()
    {
        GameObject? dealer = null, card = null, stray = null;
        host.Runtime.RegisterScene("Game", _ =>
        {
            dealer = Make("dealer").GameObject;
            card = Make("card", dealer).GameObject;
            stray = Make("stray", dealer).GameObject;
            // Card and stray are already children of dealer here, and only dealer is named; the
            // checks below show that its subtree is kept with it.
            host.Runtime.KeepAcrossScenes(dealer);
            Make("table");
        });
        host.Runtime.RegisterScene("Settings", _ => Make("slider"));
        host.Runtime.LoadScene("Game");
        host.Frame();
        // The reference is taken before the change, because Find no longer returns a destroyed
        // object and IsDestroyed could not be checked.
        var table = host.Runtime.Find("table");

        // A child taken out of a surviving subtree survives on its own.
        stray!.Transform.SetParent(null);
        host.Runtime.LoadScene("Settings");
        host.Frame();

        Assert.True(table!.IsDestroyed);
        Assert.False(dealer!.IsDestroyed);
        Assert.False(card!.IsDestroyed);
        Assert.False(stray.IsDestroyed);
        Assert.Same(dealer.Transform, card.Transform.Parent);
        Assert.NotNull(host.Runtime.Find("slider"));
        Assert.Null(host.Runtime.Find("table"));
        // Survivors are not started again.
        Assert.Single(log, l => l == "dealer:Start");
    }

    [Fact]
    public void Several_load_requests_in_one_frame_make_one_load_of_the_last()
    {
        int builtA = 0, builtB = 0;
        host.Runtime.RegisterScene("A", _ => builtA++);
        host.Runtime.RegisterScene("B", _ => builtB++);
        host.Runtime.LoadScene("A");
        host.Runtime.LoadScene("B");
        host.Runtime.LoadScene("B");
        // The second frame would reveal a load left in the queue: B was asked for twice but must
        // be built once, and A, replaced before the frame, not at all.
        host.Frame(2);
        Assert.Equal((0, 1), (builtA, builtB));
        // An unknown name is refused in the call itself, not in the next frame.
        Assert.Throws<ArgumentException>(() => host.Runtime.LoadScene("Nowhere"));
    }

    [Fact]
    public void Templates_build_fresh_copies_named_clone()
    {
        // The builder runs once per Instantiate and gets a new root each time, so the copies share
        // no children, only the log.
        var template = new Template("Klondike", root =>
        {
            root.AddComponent(new Probe { Log = log });
            var child = new GameObject(host.Runtime, "Base Klondike(Clone)");
            child.Transform.SetParent(root.Transform);
            child.AddComponent(new Probe { Log = log });
        });
        var a = host.Runtime.Instantiate(template, new System.Numerics.Vector3(0, -2, 0), System.Numerics.Quaternion.Identity);
        var b = host.Runtime.Instantiate(template);
        Assert.Equal("Klondike(Clone)", a.Name);
        Assert.Equal(new System.Numerics.Vector3(0, -2, 0), a.Transform.Position);
        Assert.NotSame(a.Transform.GetChild(0), b.Transform.GetChild(0));
        // The root's create hook runs after its child was built.
        Assert.Equal(new[] { "Klondike(Clone):Create", "Base Klondike(Clone):Create" }, log.Take(2));
    }

    [Fact]
    public void Find_sees_only_live_active_objects()
    {
        var a = new GameObject(host.Runtime, "x");
        var hidden = new GameObject(host.Runtime, "y");
        // Hidden but not destroyed: y still exists, and Find passes over it only because it is
        // inactive.
        hidden.SetActive(false);
        Assert.Same(a, host.Runtime.Find("x"));
        Assert.Null(host.Runtime.Find("y"));
        host.Runtime.DestroyImmediate(a);
        Assert.Null(host.Runtime.Find("x"));
        Assert.False(GameObject.IsAlive(a));
    }
}
