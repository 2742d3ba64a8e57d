namespace Pelloran.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in mass × game units / s², acting over one fixed step.</summary>
    Force,

    /// <summary>An impulse in mass × game units / s, acting at once.</summary>
    Impulse,

    /// <summary>A change of velocity in game units / s, whatever the mass.</summary>
    VelocityChange,
}
