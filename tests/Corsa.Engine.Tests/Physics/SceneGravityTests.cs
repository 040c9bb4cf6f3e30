/*
 * Checks that gravity set while one scene is built does not leak into the scene loaded after it.
 * Both scenes drop a stone that touches nothing, so after 50 steps of 0.02 s, one second, its
 * speed equals the gravity in force.
 */
using System.Numerics;
using Corsa.Engine.Hosting;
using static Corsa.Engine.Tests.Physics.PhysicsFixture;

namespace Corsa.Engine.Tests.Physics;

public class SceneGravityTests
{
    [Fact]
    public void GravityBelongsToTheSceneAndEndsWithIt()
    {
        using var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true }, frameTime: Step);
        Rigidbody? rb = null;
        d.Host.Scenes.Register("Heavy", s =>
        {
            s.gravity = new Vector3(0, -40f, 0);
            rb = Body(s.Create("Stone"), gravity: true);
        });
        d.Host.Scenes.Register("Plain", s => rb = Body(s.Create("Stone"), gravity: true));

        d.Host.Start("Heavy");
        d.Step(50);
        Assert.Equal(-40f, rb!.velocity.Y, 1);

        // The load is followed by a step before the new scene is read; building it also points rb
        // at the new stone.
        d.Host.Scenes.LoadScene("Plain");
        d.Step();
        Assert.Equal(Scene.DefaultGravity, d.Scene.gravity);
        d.Step(50);
        Assert.Equal(-9.81f, rb!.velocity.Y, 1);
        // The host-wide setting reads and writes the running scene's.
        Assert.Equal(Scene.DefaultGravity, d.Host.Physics.gravity);
    }
}
