using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;

namespace Pelloran.Engine.Tests.Core;

/// <summary>
/// Which per-frame hooks a class is stepped for: the ones it or a base class overrides, and none at all
/// for a class that overrides none.
/// </summary>
public class FrameHookTests
{
    private abstract class Stepper : Component
    {
        public List<string> Heard { get; } = new();

        protected internal override void OnUpdate() => Heard.Add("Update");
    }

    // Overrides nothing itself: the base class's step is its own.
    private sealed class InheritsStep : Stepper
    {
    }

    private sealed class AddsLateStep : Stepper
    {
        protected internal override void OnLateUpdate() => Heard.Add("LateUpdate");
    }

    private sealed class DrawOnly : Component
    {
        protected internal override void OnBeforeDraw() { }
    }

    private sealed class NoFrameWork : Component
    {
        protected internal override void OnStart() { }
        protected internal override void OnPointerDown() { }
    }

    [Theory]
    [InlineData(typeof(InheritsStep), "Update")]
    [InlineData(typeof(AddsLateStep), "Update, LateUpdate")]
    [InlineData(typeof(DrawOnly), "BeforeDraw")]
    [InlineData(typeof(NoFrameWork), "None")]
    public void A_class_enters_the_frame_lists_of_the_hooks_it_or_a_base_overrides(Type type, string hooks)
    {
        Assert.Equal(hooks, ComponentHooks.Of(type).ToString());
    }

    [Fact]
    public void Inherited_steps_run_every_frame_in_their_order()
    {
        var host = new HeadlessHost();
        var inherits = new GameObject(host.Runtime, "inherits").AddComponent(new InheritsStep());
        var adds = new GameObject(host.Runtime, "adds").AddComponent(new AddsLateStep());

        host.Frame(2);

        Assert.Equal(new[] { "Update", "Update" }, inherits.Heard);
        Assert.Equal(new[] { "Update", "LateUpdate", "Update", "LateUpdate" }, adds.Heard);
    }
}
