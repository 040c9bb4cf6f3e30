using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Physics;

/// <summary>Moves the bodies of a scene and finds trigger contacts, once per physics step.</summary>
public sealed class PhysicsWorld
{
    readonly GameHost host;
    /// <summary>The gravity of the active scene (each scene keeps its own, see <see cref="Scene.gravity"/>).</summary>
    public Vector3 gravity
    {
        get => host.ActiveScene?.gravity ?? Scene.DefaultGravity;
        set { if (host.ActiveScene is { } s) s.gravity = value; }
    }

    internal PhysicsWorld(GameHost host) => this.host = host;

    /// <summary>
    /// One physics step of <paramref name="scene"/>, after its FixedUpdate: bodies move (forces, gravity,
    /// constraints), solid colliders push dynamic bodies out, then new trigger contacts are delivered.
    /// </summary>
    internal void Step(Scene? scene, float dt)
    {
        if (scene == null || scene.state == SceneState.Unloaded) return;
        PhysicsScene.Find(scene)?.Step(scene.gravity, dt);
    }
}
