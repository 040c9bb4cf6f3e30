using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Engine;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>A body moved by the physics: velocity, gravity, forces and constraints.</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyConstraints constraints;
    internal Vector3 velocityField;
    internal Vector3 forceAccum;
    public Vector3 angularVelocity;

    /// <summary>Velocity; an axis frozen by the constraints reads 0.</summary>
    public Vector3 velocity
    {
        get => velocityField; // TODO(physics): frozen axes read 0
        set => velocityField = value;
    }

    /// <summary>A continuous force through the next step (dv = F dt / m).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => forceAccum += force; // TODO(physics): modes

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
}

public abstract class Collider : Component
{
    public bool enabled = true;
    public bool isTrigger;

    /// <summary>The body this collider moves with: its own object's, else the nearest ancestor's.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
}

/// <summary>Moves the bodies of a scene and finds trigger contacts.</summary>
public sealed class PhysicsWorld
{
    readonly GameHost host;
    public Vector3 gravity = new(0, -9.81f, 0);

    internal PhysicsWorld(GameHost host) => this.host = host;

    // TODO(physics): integration, constraints, contacts, keeping bodies out of solid colliders.
    internal void Step(Scene? scene, float dt) { }
}
