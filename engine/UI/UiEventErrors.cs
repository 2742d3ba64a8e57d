using Pelloran.Engine.Core;
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.UI;

/// <summary>Where a widget handler's exception goes: the owner's runtime, like any hook's, or the log.</summary>
internal static class UiEventErrors
{
    public static void Report(Component owner, string eventName, Exception e)
    {
        var obj = owner.GameObjectOrNull;
        if (obj != null && !owner.IsDestroyed) obj.Runtime.ReportException(e, $"{eventName} of {owner}");
        else Log.Error($"{eventName} of {owner}: {e}");
    }
}
