using System.Numerics;

namespace Pelloran.Engine.Input;

/// <summary>One finger on the screen this frame (position in pixels, y growing upward).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount);
