using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Engine;

/// <summary>Moves the bodies of a scene and finds trigger contacts, once per physics step.</summary>
public sealed class PhysicsWorld
{
    readonly GameHost host;
    public Vector3 gravity = new(0, -9.81f, 0);

    internal PhysicsWorld(GameHost host) => this.host = host;

    /// <summary>
    /// One physics step of <paramref name="scene"/>, after its FixedUpdate: bodies move (forces, gravity,
    /// constraints), solid colliders push dynamic bodies out, then new trigger contacts are delivered.
    /// </summary>
    internal void Step(Scene? scene, float dt)
    {
        if (scene == null || scene.unloaded) return;
        PhysicsScene.Find(scene)?.Step(gravity, dt);
    }
}
