/*
 * Carries a message's one argument from SendMessage to a handler: each Of overload sets Kind and
 * the matching field, and MessageTable throws when Kind is not what the handler takes.
 */
using System.Numerics;

namespace Pelloran.Engine.Core;

public enum MessageArgKind
{
    /// <summary>
    /// Must stay the zero value, since a default MessageArg means no argument.
    /// </summary>
    None,
    Int,
    Bool,
    Point,
    Object,
}

/// <summary>The one argument a named message may carry: nothing, an int, a bool, a point or an object (or none).</summary>
public readonly record struct MessageArg(MessageArgKind Kind, int Int, bool Bool, Vector3 Point, GameObject? Object = null)
{
    public static MessageArg None => default;

    public static MessageArg Of(int value) => new(MessageArgKind.Int, value, false, default);

    public static MessageArg Of(bool value) => new(MessageArgKind.Bool, 0, value, default);

    public static MessageArg Of(Vector3 value) => new(MessageArgKind.Point, 0, false, value);

    /// <summary>
    /// Null keeps the kind Object, so Of(null object) still reaches object handlers.
    /// </summary>
    public static MessageArg Of(GameObject? value) => new(MessageArgKind.Object, 0, false, default, value);

    public override string ToString() => Kind switch
    {
        MessageArgKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        MessageArgKind.Bool => Bool ? "true" : "false",
        MessageArgKind.Point => Point.ToString(),
        MessageArgKind.Object => Object?.Name ?? "no object",
        _ => "none",
    };
}
