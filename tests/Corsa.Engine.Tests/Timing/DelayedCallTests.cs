/*
 * Checks when a call queued with Invoke runs. Caller queues Hit from Update, from FixedUpdate or
 * from inside Hit itself, as its public fields tell it, and writes what happens to log; the tests
 * set those fields, step a headless driver and compare the lines. Due calls run in batches, at the
 * end of a physics step and after Update, so the order of the lines shows which batch ran a call.
 * The second class checks the same rule against contact handlers, using probes with trigger
 * colliders.
 */
using Corsa.Engine.Hosting;
using Corsa.Engine.Tests.Core;

namespace Corsa.Engine.Tests.Timing;

public sealed class Caller : Behaviour
{
    public List<string> log = new();
    public float delay;
    /// <summary>
    /// Each flag is cleared by the method that acts on it, so setting it once queues one call.
    /// </summary>
    public bool callInUpdate, callInFixed, again;
    public int fails;

    protected internal override void Update()
    {
        if (!callInUpdate) return;
        callInUpdate = false;
        log.Add("update begins");
        Invoke(nameof(Hit), delay);
        log.Add("update ends");
    }

    protected internal override void FixedUpdate()
    {
        log.Add("fixed");
        if (!callInFixed) return;
        callInFixed = false;
        Invoke(nameof(Hit), delay);
    }

    void Hit()
    {
        log.Add($"hit@{Time.frameCount}{(Time.inFixedStep ? " in step" : "")}");
        if (again) { again = false; Invoke(nameof(Hit), 0); log.Add("hit ends"); }
    }

    /// <summary>
    /// The count drops on each call: with fails = 1 the first call throws and the next returns, and
    /// with the default 0 none throws.
    /// </summary>
    void Fail() { if (fails-- > 0) throw new InvalidOperationException("bad call"); }
}

public class DelayedCallTests
{
    static Caller Make(out HeadlessDriver d, float frameTime = 0.02f, bool rethrow = true)
    {
        Caller c = null!;
        d = Fixture.Run(s => c = s.Create("Caller").AddComponent<Caller>(), frameTime, rethrow);
        return c;
    }

    [Fact]
    public void AZeroDelayCallFromUpdateRunsAfterTheUpdateInTheSameFrame()
    {
        var c = Make(out var d);
        using var _ = d;
        c.callInUpdate = true;
        d.Step();
        Assert.Equal(["fixed", "update begins", "update ends", "hit@1"], c.log);
    }

    [Fact]
    public void AZeroDelayCallFromAPhysicsStepRunsAtTheEndOfThatStep()
    {
        // A 0.04 s frame holds two physics steps, so a hit between the two "fixed" lines shows
        // that the call did not wait for Update.
        var c = Make(out var d, frameTime: 0.04f);
        using var _ = d;
        c.callInFixed = true;
        d.Step();
        Assert.Equal(["fixed", "hit@1 in step", "fixed"], c.log);
    }

    [Fact]
    public void AZeroDelayCallMadeInsideADelayedCallWaitsForTheNextBatch()
    {
        var c = Make(out var d);
        using var _ = d;
        c.callInUpdate = true;
        c.again = true;
        d.Step(2);
        // The call queued by Hit misses the batch that is running. The next batch is the end of
        // the physics step in frame 2, before that frame's Update.
        Assert.Equal(["fixed", "update begins", "update ends", "hit@1", "hit ends", "fixed", "hit@2 in step"], c.log);
    }

    [Theory]
    [InlineData(0.02f, 1f, 51)]      // asked in frame 1: one second later is frame 51
    [InlineData(0.02f, 0.5f, 26)]
    [InlineData(1f / 60f, 1f, 61)]
    [InlineData(0.1f, 0.3f, 4)]
    public void ADelayedCallRunsOnceWhenItsGameTimeComes(float frameTime, float delay, int expectedFrame)
    {
        var c = Make(out var d, frameTime);
        using var _ = d;
        c.callInUpdate = true;
        c.delay = delay;
        // The ten extra frames would expose a call that repeats. With 0.1 s frames the request is
        // made at 0.1 s, so a 0.3 s delay is due at 0.4 s, in frame 4.
        d.Step(expectedFrame + 10);
        // Either batch of the due frame is accepted, so the step suffix is cut off.
        Assert.Equal([$"hit@{expectedFrame}"], c.log.Where(l => l.StartsWith("hit")).Select(l => l.Replace(" in step", "")));
    }

    [Fact]
    public void AnUnknownOperationNameIsLoggedAndNothingRuns()
    {
        var c = Make(out var d, rethrow: false);
        using var _ = d;
        c.Invoke("Missing", 0);
        d.Step(2);
        Assert.Equal(0, d.Scene.Delayed.Count);
        Assert.Contains(d.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Missing'"));
        Assert.Empty(d.Host.ComponentErrors);
    }

    [Fact]
    public void CancelAndIsInvoking()
    {
        var c = Make(out var d);
        using var _ = d;
        c.Invoke("Hit", 0.1f);
        Assert.True(c.IsInvoking("Hit"));
        c.CancelInvoke("Hit");
        Assert.False(c.IsInvoking("Hit"));
        c.Invoke("Hit", 0.1f);
        c.CancelInvoke();
        // Ten frames are 0.2 s, twice the delay, so a call that survived cancelling would have
        // run.
        d.Step(10);
        Assert.DoesNotContain(c.log, l => l.StartsWith("hit"));
    }

    [Fact]
    public void AFailedCallRethrownToATestDoesNotStopLaterCalls()
    {
        var c = Make(out var d);
        using var _ = d;
        c.fails = 1;
        c.Invoke("Fail", 0);
        Assert.Throws<ComponentException>(() => d.Step());
        c.Invoke("Hit", 0);
        d.Step();
        // The step that threw still counted as frame 1, so this call runs in frame 2.
        Assert.Contains(c.log, l => l.StartsWith("hit@2"));
    }
}

public class ContactDelayedCallTests
{
    [Fact]
    public void ACallMadeInAContactHandlerRunsAfterAllContactsOfThatStep()
    {
        var log = new List<string>();
        using var d = Fixture.Run(s =>
        {
            foreach (var name in new[] { "GateA", "GateB" })
            {
                var p = s.AddProbe(name, log);
                p.gameObject.AddComponent<BoxCollider>().isTrigger = true;
                p.trigger = (q, _) => { if (q.name == "GateA") q.Invoke(nameof(Probe.Called), 0); };
            }
            var player = s.Create("Player");
            player.transform.position = new System.Numerics.Vector3(0, 0, -5);
            player.AddComponent<Rigidbody>().isKinematic = true;
            player.AddComponent<SphereCollider>();
        }, frameTime: 0.04f);
        d.Step();
        // During the first frame the player stood five units away; clearing the log leaves just
        // the frame in which it enters the gates.
        log.Clear();
        d.Scene.Find("Player")!.transform.position = System.Numerics.Vector3.Zero;
        d.Step();   // two physics steps: contacts in the first
        // The lines before the first Update cover both physics steps of the frame.
        var firstStep = log.TakeWhile(l => l != "GateA.Update").ToList();
        Assert.Equal(["GateA.Fixed", "GateB.Fixed"], firstStep.Take(2));
        // Sorted, because the order in which the two gates report their contact is not part of the
        // rule.
        Assert.Equal(["GateA.Trigger:Player", "GateB.Trigger:Player"], firstStep.Skip(2).Take(2).Order());
        Assert.Equal(["GateA.Called", "GateA.Fixed", "GateB.Fixed"], firstStep.Skip(4));
    }
}
