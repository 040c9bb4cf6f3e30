/*
 * Checks that physics steps allocate no memory on the stepping thread while a ball runs through a
 * long field of trigger coins. The scene is built and warmed up before the measurement, and a
 * contact count afterwards proves that the measured steps did real work.
 */
using System.Numerics;
using static Corsa.Engine.Tests.Physics.PhysicsFixture;

namespace Corsa.Engine.Tests.Physics;

public class PhysicsAllocationTests
{
    [Fact]
    public void StepsAllocateNothingWhileABodyRunsPastManyColliders()
    {
        var counters = new List<ContactCounter>();
        using var d = Run(s =>
        {
            for (int i = 0; i < 4; i++) Box(s, "Ground" + i, new Vector3(0, -0.5f, 50 + 100 * i), new Vector3(10, 1, 100));
            for (int z = 2; z < 400; z += 2)
                for (int lane = -2; lane <= 2; lane++)
                {
                    var t = Box(s, "Coin", new Vector3(lane, 0.5f, z), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
                    counters.Add(t.AddComponent<ContactCounter>());
                }
            var avatar = Ball(s, "Avatar", new Vector3(0, 0.5f, 0), 0.5f);
            var rb = Body(avatar, gravity: true);
            var run = avatar.AddComponent<SetVelocity>();
            run.rb = rb;
            run.value = new Vector3(0, 0, 16);
            avatar.AddComponent<ContactCounter>();
        });
        // The first 50 steps keep one-time allocations, such as buffers growing to size, out of
        // the measurement.
        d.Step(50);
        long before = GC.GetAllocatedBytesForCurrentThread();
        d.Step(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        // The run really went through the coins of its lane (one every 2 units, 16 units a second).
        var avatarHits = d.Scene.Find("Avatar")!.GetComponent<ContactCounter>()!.count;
        // At 0.32 units a step the ball ends at z = 80 and has reached the coins at 2, 4, ... 80,
        // which makes 40; the range forgives the last one.
        Assert.InRange(avatarHits, 39, 40); // 80 units in 250 steps
    }
}
