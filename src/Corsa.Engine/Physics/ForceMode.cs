namespace Corsa.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting through the next step: dv = F dt / m.</summary>
    Force,
    /// <summary>An instant kick: dv = F / m, now.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass: dv = F, now.</summary>
    VelocityChange,
    /// <summary>An acceleration through the next step, whatever the mass: dv = F dt.</summary>
    Acceleration,
}
