namespace Pelloran.Engine.Core;

/// <summary>Whether a turn or a move is meant about the object's own axes or the world's.</summary>
public enum Space
{
    Self,
    World,
}
