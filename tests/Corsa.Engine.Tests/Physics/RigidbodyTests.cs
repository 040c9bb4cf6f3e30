/*
 * Pins down how a Rigidbody answers to forces, gravity, velocity writes, frozen axes and solid
 * colliders. Each test builds a small scene through the fixture, keeps a reference to the body,
 * advances the driver by whole steps of 0.02 s and compares position and velocity with values
 * worked out by hand. Jumper plays the part of a run controller: it overwrites the velocity in
 * FixedUpdate, which runs before the body is moved in the same step. The tests therefore also fix
 * how such writes combine with forces that are still pending.
 */
using System.Numerics;
using static Corsa.Engine.Tests.Physics.PhysicsFixture;

namespace Corsa.Engine.Tests.Physics;

/// <summary>Sets the forward velocity every physics step and, once asked, adds the jump force.</summary>
sealed class Jumper : Behaviour
{
    public Rigidbody rb = null!;
    /// <summary>
    /// One-shot request: FixedUpdate clears it, so the force is added in a single step.
    /// </summary>
    public bool jumpNow;
    /// <summary>
    /// Chooses which side of the velocity write the force falls on, so that a test can show the
    /// order does not matter.
    /// </summary>
    public bool forceBeforeVelocity;
    /// <summary>
    /// While this is set, the whole velocity is replaced every step, including y, which wipes out
    /// whatever gravity or a jump had built up.
    /// </summary>
    public bool run = true;
    protected internal override void FixedUpdate()
    {
        if (jumpNow && forceBeforeVelocity) rb.AddForce(0, 700, 0);
        if (run) rb.velocity = new Vector3(0, 0, 16);
        if (jumpNow && !forceBeforeVelocity) rb.AddForce(0, 700, 0);
        jumpNow = false;
    }
}

public class RigidbodyTests
{
    /// <summary>
    /// The expected speeds are computed from this constant, so it has to agree with the default
    /// gravity of a scene.
    /// </summary>
    const float G = -9.81f;

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1f, true)]
    [InlineData(2f, false)]
    public void AForceActsThroughTheNextStepEvenWhenTheVelocityWasReplacedInThatStep(float mass, bool forceFirst)
    {
        // The build callback runs inside Run, so the component is handed out through a captured
        // variable that is set by the time Run returns.
        Jumper j = null!;
        using var d = Run(s =>
        {
            var go = s.Create("Avatar");
            var rb = Body(go, gravity: true);
            rb.mass = mass;
            j = go.AddComponent<Jumper>();
            j.rb = rb;
            j.forceBeforeVelocity = forceFirst;
        });
        j.jumpNow = true;
        d.Step();
        // Force and gravity both act for one step on top of a vertical speed reset to zero. For
        // mass 1 that is 700 * 0.02 - 9.81 * 0.02 = 13.8038, and for mass 2 it is 7 - 0.1962 =
        // 6.8038.
        float vy = 700 * Step / mass + G * Step;
        Assert.Equal(vy, j.rb.velocity.Y, 4);
        Assert.Equal(16, j.rb.velocity.Z);
        // The position advances with the speed after the step, not the one before it: 13.8038 *
        // 0.02 is about 0.276 for mass 1.
        Assert.Equal(vy * Step, j.transform.position.Y, 5);

        // The force is spent; from now on gravity alone (the run controller no longer resets the velocity here).
        j.run = false;
        d.Step();
        // A force that lingered would add another 14 here for mass 1; instead the speed only drops
        // by 0.1962.
        Assert.Equal(vy + G * Step, j.rb.velocity.Y, 4);
    }

    /// <summary>
    /// The body has mass 2 and no gravity. Impulse gives 10 / 2 = 5 and VelocityChange gives 10,
    /// both at once. Force and Acceleration wait for the step and give 10 * 0.02 / 2 = 0.1 and 10 *
    /// 0.02 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 5f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    [InlineData(ForceMode.Force, 0f, 10f * Step / 2)]
    [InlineData(ForceMode.Acceleration, 0f, 10f * Step)]
    public void ForceModes(ForceMode mode, float rightAway, float afterStep)
    {
        Rigidbody rb = null!;
        using var d = Run(s => { rb = Body(s.Create("B")); rb.mass = 2; });
        rb.AddForce(new Vector3(10, 0, 0), mode);
        Assert.Equal(rightAway, rb.velocity.X, 5);
        d.Step();
        Assert.Equal(afterStep, rb.velocity.X, 5);
        d.Step();
        // A second step without a new call leaves the speed alone, so a pending force is used up
        // by the step that applies it.
        Assert.Equal(afterStep, rb.velocity.X, 5);
    }

    [Fact]
    public void AFrozenAxisReadsZeroAndIsNeverMovedButDirectPlacementWorks()
    {
        Rigidbody rb = null!;
        using var d = Run(s =>
        {
            rb = Body(s.Create("B"), gravity: true);
            rb.constraints = RigidbodyConstraints.FreezePositionY;
        });
        rb.velocity = new Vector3(1, 5, 2);
        // The frozen component is dropped as soon as the velocity is written, before any step
        // runs.
        Assert.Equal(new Vector3(1, 0, 2), rb.velocity);
        rb.AddForce(0, 100, 0, ForceMode.VelocityChange);
        d.Step(10);
        Assert.Equal(0, rb.velocity.Y);
        Assert.Equal(0, rb.transform.position.Y);
        // The free axes keep moving: 10 steps of 0.02 s at speed 2 give 0.4.
        Assert.Equal(10 * Step * 2, rb.transform.position.Z, 4);

        rb.transform.position = new Vector3(0, 3, 0);
        d.Step(10);
        // The constraint holds back the simulation only. A height set through the transform stays,
        // and gravity does not pull the body off it.
        Assert.Equal(3, rb.transform.position.Y);

        rb.constraints = RigidbodyConstraints.FreezeAll;
        var held = rb.transform.position;
        d.Step(10);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(held, rb.transform.position);

        // Freeing the axis again does not bring back speed that was never allowed.
        rb.constraints = RigidbodyConstraints.None;
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void KinematicBodiesAreNotMovedByVelocityOrGravity()
    {
        Rigidbody rb = null!;
        using var d = Run(s => { rb = Body(s.Create("K"), gravity: true, kinematic: true); });
        // Either of these, or gravity, would shift a dynamic body within five steps.
        rb.velocity = new Vector3(0, 0, 5);
        rb.AddForce(0, 100, 0);
        d.Step(5);
        Assert.Equal(Vector3.Zero, rb.transform.position);
    }

    [Fact]
    public void TheDefaultAvatarRunsSixteenUnitsPerSecondOnTheGroundAndStaysOnIt()
    {
        Rigidbody rb = null!;
        using var d = Run(s =>
        {
            // Three ground segments end to end, the way the track lays them.
            for (int i = 0; i < 3; i++) Box(s, "Ground" + i, new Vector3(0, -0.5f, 12 + 25 * i), new Vector3(10, 1, 25));
            var avatar = Ball(s, "Avatar", new Vector3(0, 0.5f, 0), 0.5f);
            rb = Body(avatar, gravity: true);
            var j = avatar.AddComponent<Jumper>();
            j.rb = rb;
        });
        // Ten steps let the contact with the ground settle before the start position is taken.
        d.Step(10);
        float z0 = rb.transform.position.Z;
        for (int i = 0; i < 200; i++)
        {
            d.Step();
            // Checked after every step, because a bump at a seam (z = 24.5 and 49.5) could be gone
            // again by the end of the run.
            Assert.Equal(0, rb.velocity.Y);
            Assert.Equal(16, rb.velocity.Z);
        }
        // 200 steps of 0.32 units make 64. With the 10 settling steps the ball gets to z = 67.2,
        // short of the ground's end at 74.5.
        Assert.Equal(64, rb.transform.position.Z - z0, 2);
        Assert.InRange(rb.transform.position.Y, 0.49f, 0.5f);
    }

    [Fact]
    public void AFallingBodyLandsOnTheFloorAndRestsWithNoVerticalSpeed()
    {
        Rigidbody rb = null!;
        using var d = Run(s =>
        {
            Box(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            rb = Body(Box(s, "Crate", new Vector3(0, 3, 0), Vector3.One), gravity: true);
        });
        // The speed is also zero before the fall begins, so the height has to be part of the
        // condition. A crate of size 1 on a floor whose top is y = 0 rests near 0.5.
        Assert.True(d.StepUntil(() => rb.velocity.Y == 0 && rb.transform.position.Y < 0.6f, 200), "waited 200 frames for: rb.velocity.Y == 0 && rb.transform.position.Y < 0.6f");
        for (int i = 0; i < 50; i++)
        {
            d.Step();
            Assert.Equal(0, rb.velocity.Y);
        }
        Assert.InRange(rb.transform.position.Y, 0.49f, 0.5f);
        Assert.Equal(0, rb.transform.position.X);
    }

    [Fact]
    public void SolidsStopABodyTriggersDoNotAndAFrozenAxisIsNeverPushed()
    {
        Rigidbody rb = null!;
        using var d = Run(s =>
        {
            Box(s, "Wall", new Vector3(0, 0, 2), new Vector3(10, 10, 1));
            Box(s, "Gate", new Vector3(0, 0, 1), new Vector3(10, 10, 0.2f), trigger: true);
            rb = Body(Ball(s, "Ball", Vector3.Zero, 0.5f));
            rb.velocity = new Vector3(0, 0, 5);
        });
        // Unhindered, the ball would cover 20 * 0.02 * 5 = 2 units. It ends at z = 1, the wall's
        // face less its radius, where it still overlaps the gate.
        d.Step(20);
        // Stopped in front of the wall (whose front face is at z = 1.5), not by the gate.
        Assert.Equal(1, rb.transform.position.Z, 4);
        Assert.Equal(0, rb.velocity.Z);

        // With z frozen the wall cannot push it out along z, and it is not shoved out sideways either.
        rb.constraints = RigidbodyConstraints.FreezePositionZ;
        // This puts the centre inside the wall, which spans z from 1.5 to 2.5, so there is an
        // overlap to resolve but no permitted way out along z.
        rb.transform.position = new Vector3(0, 0, 1.8f);
        d.Step();
        Assert.Equal(new Vector3(0, 0, 1.8f), rb.transform.position);
    }

    [Fact]
    public void ARunnerWithItsHeightFrozenRunsOnOverTheGroundSeams()
    {
        Rigidbody rb = null!;
        using var d = Run(s =>
        {
            for (int i = 0; i < 8; i++) Box(s, "Ground" + i, new Vector3(0, -0.5f, 5 + 10 * i), new Vector3(10, 1, 10));
            var avatar = Ball(s, "Avatar", new Vector3(0, 0.5f, 0), 0.5f);
            rb = Body(avatar, gravity: true);
            avatar.AddComponent<Jumper>().rb = rb;
        });
        d.Step(5);
        rb.constraints = RigidbodyConstraints.FreezePositionY;
        // Resting a hair inside the ground, as float rounding leaves it.
        rb.transform.position = new Vector3(0, 0.4999f, rb.transform.position.Z);
        float z0 = rb.transform.position.Z;
        // At 0.32 units a step the ball crosses the seams at z = 10, 20, ... 60. Treating the edge
        // of a box as an obstacle at any of them would shorten the 64 units.
        d.Step(200);
        Assert.Equal(64, rb.transform.position.Z - z0, 2);
        Assert.Equal(0.4999f, rb.transform.position.Y);
    }

    [Theory]
    [InlineData("floor")]
    [InlineData("avatar")]
    public void ADisabledSolidHoldsNothing(string disabled)
    {
        Rigidbody rb = null!;
        GameObject floor = null!;
        using var d = Run(s =>
        {
            floor = Box(s, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            rb = Body(Ball(s, "Avatar", new Vector3(0, 0.5f, 0), 0.5f), gravity: true);
        });
        d.Step(5);
        // The floor must be seen to hold the ball first, otherwise the fall below would prove
        // nothing.
        Assert.InRange(rb.transform.position.Y, 0.49f, 0.5f);
        (disabled == "floor" ? floor.GetComponent<Collider>()! : rb.GetComponent<Collider>()!).enabled = false;
        d.Step(50);
        // One second of free fall is nearly 5 units, so -2 leaves plenty of room.
        Assert.True(rb.transform.position.Y < -2);
    }
}
