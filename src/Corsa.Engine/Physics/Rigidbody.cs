using System.Numerics;

namespace Corsa.Engine.Physics;

/// <summary>A body moved by the physics: velocity, gravity, forces and constraints.</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;

    /// <summary>Moved only by placing its transform; still takes part in contacts and pushes dynamic bodies.</summary>
    public bool isKinematic;

    public RigidbodyConstraints constraints;

    /// <summary>Bodies that share a group other than 0 never meet: their colliders are not tested against each other,
    /// neither for contacts nor for pushes. For crowds of copies whose meeting would mean nothing (a fire power's
    /// bolts fly a hair apart, hundreds at once), whose pairs would otherwise cost a step time and room.</summary>
    public int ignoreGroup { get => group; set => group = value; }

    internal int group;

    /// <summary>Turn rate in radians per second about the world axes; frozen rotation axes are ignored.</summary>
    public Vector3 angularVelocity;

    internal Vector3 velocityField;
    // Continuous pushes gathered since the last step; spent and cleared by the integration.
    internal Vector3 forceAccum;
    internal Vector3 accelerationAccum;

    internal PhysicsScene? world;
    internal int slot;
    internal bool removed;
    // In the scene's body list (or waiting to join it); cleared when the list lets go of it.
    internal bool listed;

    /// <summary>Velocity in units per second; an axis frozen by the constraints reads 0.</summary>
    public Vector3 velocity
    {
        get => Mask(velocityField);
        set => velocityField = Mask(value);
    }

    /// <summary>Where the body is in the world (its object's position).</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>
    /// Force and Acceleration act through the next physics step, also when a component replaces the
    /// velocity before that step moves the body; Impulse and VelocityChange change the velocity now.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: forceAccum += force; break;
            case ForceMode.Acceleration: accelerationAccum += force; break;
            case ForceMode.Impulse: velocity = velocityField + force / mass; break;
            case ForceMode.VelocityChange: velocity = velocityField + force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>The vector with the frozen position axes set to 0.</summary>
    internal Vector3 Mask(Vector3 v)
    {
        var c = constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal bool IsFrozen(int axis) => (constraints & (RigidbodyConstraints)(2 << axis)) != 0;

    /// <summary>Semi-implicit Euler: the velocity takes gravity and the gathered pushes, then the position takes the velocity.</summary>
    internal void Integrate(Vector3 gravity, float dt)
    {
        var v = velocityField;
        if (useGravity) v += gravity * dt;
        v += (forceAccum / mass + accelerationAccum) * dt;
        forceAccum = Vector3.Zero;
        accelerationAccum = Vector3.Zero;
        v = Mask(v);
        velocityField = v;

        var t = transform;
        if (v != Vector3.Zero) t.position += v * dt;

        var w = angularVelocity;
        var c = constraints;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        float rate = w.Length();
        if (rate > 0)
        {
            var turn = Quaternion.CreateFromAxisAngle(w / rate, rate * dt);
            t.rotation = Quaternion.Normalize(Transform.Compose(turn, t.rotation));
        }
    }

    /// <summary>Pushes gathered while the body could not move (inactive, kinematic) are dropped.</summary>
    internal void DropPushes()
    {
        forceAccum = Vector3.Zero;
        accelerationAccum = Vector3.Zero;
    }

    internal override void OnEnterScene(Scene scene) => PhysicsScene.Of(scene).Add(this);
    internal override void OnLeaveScene(Scene scene) => world?.Remove(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        velocityField = Vector3.Zero;
        DropPushes();
        world = null;
        slot = 0;
        removed = false;
        listed = false;
    }

    internal override bool CanRevive => true;

    internal override void ReviveFrom(Component source, CloneMap map)
    {
        var src = (Rigidbody)source;
        mass = src.mass;
        useGravity = src.useGravity;
        isKinematic = src.isKinematic;
        constraints = src.constraints;
        group = src.group;
        angularVelocity = src.angularVelocity;
        velocityField = Vector3.Zero;
        DropPushes();
    }
}
