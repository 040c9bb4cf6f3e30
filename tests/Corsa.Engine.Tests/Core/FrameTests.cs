/*
 * Checks the order and timing of the engine's frame by running small scenes on a headless driver
 * and comparing what probes record. Fixture.Run builds and starts the scene, so Awake and Start
 * have already run when it returns, and each Step then plays one frame: physics steps, then
 * Update, then LateUpdate. Some tests clear the shared log between steps to look at a single
 * frame. Others change the platform's frame time to provoke several physics steps or a stall.
 */
namespace Corsa.Engine.Tests.Core;

public class FrameTests
{
    [Fact]
    public void SceneObjectsAllAwakeThenAllStartBeforeTheFirstFrameThenRunInTheFrameOrder()
    {
        var log = new List<string>();
        using var d = Fixture.Run(s =>
        {
            s.AddProbe("A", log);
            // B is kept only so that C can be its child; the expected order shows the child
            // running after its parent.
            var b = s.AddProbe("B", log);
            s.AddProbe("C", log, b.transform);
        });
        Assert.Equal(["A.Awake", "B.Awake", "C.Awake", "A.Start", "B.Start", "C.Start"], log);
        log.Clear();
        d.Step();
        Assert.Equal(["A.Fixed", "B.Fixed", "C.Fixed", "A.Update", "B.Update", "C.Update", "A.Late", "B.Late", "C.Late"], log);
    }

    /// <summary>
    /// The number of steps follows the total time played, not the frame count: 60 frames of 1/60 s
    /// make 1 s, hence 50 steps of 0.02 s, and three frames of 1/30 s make 0.1 s, hence 5.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 10, 10)]     // one step a frame
    [InlineData(1f / 60f, 60, 50)]  // steps follow game time, not frames
    [InlineData(1f / 30f, 3, 5)]
    [InlineData(0.04f, 4, 8)]
    [InlineData(0.5f, 2, 10)]       // a long frame runs at most five steps; the rest is dropped
    public void PhysicsStepsFollowTheFixedClock(float frameTime, int frames, int expectedSteps)
    {
        int steps = 0;
        float seenDelta = 0;
        using var d = Fixture.Run(s =>
        {
            var p = s.AddProbe("P", null);
            // Reading deltaTime inside the step matters, because there it must be the fixed 0.02
            // whatever the frame time is.
            p.fixedUpdate = q => { steps++; seenDelta = q.Time.deltaTime; };
        }, frameTime);
        d.Step(frames);
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(0.02f, seenDelta);
    }

    [Fact]
    public void TimeOwedBeyondTheCapIsDroppedNotCarried()
    {
        int steps = 0;
        using var d = Fixture.Run(s => s.AddProbe("P", null).fixedUpdate = _ => steps++);
        d.Platform.FrameTime = 1f;   // a stall: 50 steps owed
        d.Step();
        Assert.Equal(5, steps);
        d.Platform.FrameTime = 0.02f;
        d.Step(3);
        // Five steps from the stall plus one for each of three normal frames. Had the other 45
        // been carried over, these frames would have run more than one step each.
        Assert.Equal(8, steps);
    }

    [Fact]
    public void AfterAStallTheStepsClockKeepsUpWithTheGameClock()
    {
        var log = new List<string>();
        Probe p = null!;
        using var d = Fixture.Run(s => p = s.AddProbe("P", log));
        float fixedTime = 0, frameTime = 0;
        p.fixedUpdate = q => fixedTime = q.Time.time;
        p.update = q => frameTime = q.Time.time;
        d.Platform.FrameTime = 1f;
        d.Step();
        d.Platform.FrameTime = 0.02f;
        d.Step();
        // Compared to four decimals, since both clocks are floats that may round differently.
        Assert.Equal(frameTime, fixedTime, 4);

        // A delayed call made inside a step still waits its whole delay.
        p.fixedUpdate = q => { if (!q.IsInvoking(nameof(Probe.Called)) && !log.Contains("P.Called")) q.Invoke(nameof(Probe.Called), 0.5f); };
        d.Step();
        // The call was requested during the step just played, so 0.5 s at 0.02 s a frame falls due
        // 25 frames after this one.
        long asked = d.Frame;
        d.StepUntil(() => log.Contains("P.Called"), 100);
        Assert.Equal(asked + 25, d.Frame);
    }

    [Fact]
    public void ObjectsCreatedDuringAPhaseJoinFromTheNextPhase()
    {
        var log = new List<string>();
        using var d = Fixture.Run(s =>
        {
            var maker = s.AddProbe("Maker", log);
            maker.update = p =>
            {
                // Acts in the second frame only, so the first can pass and be cleared from the
                // log.
                if (p.Time.frameCount != 2) return;
                log.Add("make");
                p.Scene.Add(Fixture.DetachedProbe("New", log).gameObject);
                log.Add("made");
            };
        });
        d.Step();
        log.Clear();
        d.Step();
        // Awake inside the creating call, Start before the next phase, no Update in the frame it was made.
        Assert.Equal(["Maker.Fixed", "Maker.Update", "make", "New.Awake", "made", "New.Start", "Maker.Late", "New.Late"], log);
        log.Clear();
        d.Step();
        Assert.Equal(["Maker.Fixed", "New.Fixed", "Maker.Update", "New.Update", "Maker.Late", "New.Late"], log);
    }

    [Fact]
    public void AnObjectMadeInAPhysicsStepStartsBeforeTheNextStepButMissesItsOwnStep()
    {
        var log = new List<string>();
        int made = 0;
        using var d = Fixture.Run(s =>
        {
            var maker = s.AddProbe("Maker", null);
            // A frame of 0.04 s holds two steps, and frameCount is 1 in both, so the maker creates
            // N1 in the first and N2 in the second. N1 gets a Fixed from the second step, N2 gets
            // none.
            maker.fixedUpdate = p => { if (p.Time.frameCount == 1) p.Scene.Add(Fixture.DetachedProbe("N" + ++made, log).gameObject); };
        }, frameTime: 0.04f);
        d.Step();   // two physics steps; the maker runs first in each and makes one object
        Assert.Equal(["N1.Awake", "N1.Start", "N2.Awake", "N1.Fixed", "N2.Start", "N1.Update", "N2.Update", "N1.Late", "N2.Late"], log);
    }

    [Fact]
    public void AnObjectMadeInAPhysicsStepStartsBeforeItsFirstContact()
    {
        var log = new List<string>();
        using var d = Fixture.Run(s =>
        {
            var player = s.Create("Player");
            // Player and coin are both left at the origin, so they overlap as soon as the coin
            // joins.
            player.AddComponent<Rigidbody>().isKinematic = true;
            player.AddComponent<SphereCollider>();
            s.AddProbe("Maker", null).fixedUpdate = p =>
            {
                if (p.Time.frameCount != 2) return;
                var coin = Fixture.DetachedProbe("Coin", log);
                coin.gameObject.AddComponent<BoxCollider>().isTrigger = true;
                p.Scene.Add(coin.gameObject);
            };
        });
        d.Step(2);
        // Only the first three entries count here; the coin goes on logging its later hooks in the
        // same frame.
        Assert.Equal(["Coin.Awake", "Coin.Start", "Coin.Trigger:Player"], log.Take(3));
    }
}
