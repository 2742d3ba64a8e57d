using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Pelloran.Engine.Core;

/// <summary>
/// Which per-frame hooks a component class overrides, worked out once per class, so that objects
/// without per-frame work never enter the frame lists.
/// </summary>
/// <remarks>
/// The lookup reads the class's methods. <see cref="Component"/> carries the annotation that keeps the
/// non-public methods of every class derived from it, so a native build, which drops what it cannot see
/// being used, keeps the hooks there for this lookup, and the trimming analysis checks every caller.
/// </remarks>
internal static class ComponentHooks
{
    private const DynamicallyAccessedMemberTypes Hooks = DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly Dictionary<Type, HookSet> Cache = new();

    [Flags]
    internal enum HookSet
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        BeforeDraw = 4,
    }

    public static HookSet Of([DynamicallyAccessedMembers(Hooks)] Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var set)) return set;
            set = HookSet.None;
            if (Overrides(type, nameof(Component.OnUpdate))) set |= HookSet.Update;
            if (Overrides(type, nameof(Component.OnLateUpdate))) set |= HookSet.LateUpdate;
            if (Overrides(type, nameof(Component.OnBeforeDraw))) set |= HookSet.BeforeDraw;
            Cache[type] = set;
            return set;
        }
    }

    // The hooks are protected (internal), so a lookup of non-public instance methods finds them, the
    // nearest override first, an inherited one included.
    private static bool Overrides([DynamicallyAccessedMembers(Hooks)] Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
