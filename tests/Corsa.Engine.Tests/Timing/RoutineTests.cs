/*
 * Checks when coroutines resume, on which clock they wait and how they end. A routine runs up to
 * its first yield inside StartCoroutine; after that the driver's Step resumes it between Update
 * and LateUpdate once its wait is over. Most tests start a routine on a single probe at frame 0,
 * step a known number of frames and compare the frame counts or log lines that the routine
 * recorded. Expected frames therefore count from time zero, not from the first Update.
 */
using System.Collections;
using Corsa.Engine.Tests.Core;
using Corsa.Engine.Timing;

namespace Corsa.Engine.Tests.Timing;

public class RoutineTests
{
    static Probe Single(out Corsa.Engine.Hosting.HeadlessDriver d, float frameTime = 0.02f)
    {
        Probe p = null!;
        d = Fixture.Run(s => p = s.AddProbe("P", null), frameTime);
        return p;
    }

    [Fact]
    public void YieldNullResumesOncePerFrameAfterUpdate()
    {
        var log = new List<string>();
        Probe p = null!;
        using var d = Fixture.Run(s => p = s.AddProbe("P", log));
        p.lateUpdate = _ => { };
        log.Clear();
        p.StartCoroutine(Frames(log, p));
        Assert.Equal(["step0@0"], log);   // the first step runs inside StartCoroutine
        log.Clear();
        d.Step(2);
        Assert.Equal(["P.Fixed", "P.Update", "step1@1", "P.Late", "P.Fixed", "P.Update", "step2@2", "P.Late"], log);

        static IEnumerator Frames(List<string> log, Probe p)
        {
            for (int i = 0; ; i++) { log.Add($"step{i}@{p.Time.frameCount}"); yield return null; }
        }
    }

    [Fact]
    public void ARoutineStartedInUpdateWaitsForTheNextFrame()
    {
        var frames = new List<long>();
        using var d = Fixture.Run(s =>
        {
            var p = s.AddProbe("P", null);
            // The frame check keeps Update from starting a second routine in later frames.
            p.update = q => { if (q.Time.frameCount == 1) q.StartCoroutine(Twice(q, frames)); };
        });
        d.Step(4);
        // The first entry is made inside Update of frame 1. The zero wait is not ended by the
        // routine pass that follows in the same frame, so the second entry is frame 2.
        Assert.Equal([1L, 2L, 3L], frames);

        static IEnumerator Twice(Probe q, List<long> frames)
        {
            frames.Add(q.Time.frameCount);
            yield return new WaitForSeconds(0);   // even a zero wait ends in a later frame
            frames.Add(q.Time.frameCount);
            yield return null;
            frames.Add(q.Time.frameCount);
        }
    }

    [Theory]
    [InlineData(0.02f, 1f, 50)]
    [InlineData(0.02f, 0.5f, 25)]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(1f / 60f, 0.25f, 15)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(0.02f, 0.03f, 2)]     // a wait ends in the first frame whose time reaches it
    public void WaitForSecondsEndsInTheFrameThatReachesTheGameTime(float frameTime, float seconds, int expectedFrame)
    {
        var p = Single(out var d, frameTime);
        using var _ = d;
        // -1 stands for "not resumed", since 0 is a real frame number here.
        long resumedAt = -1;
        p.StartCoroutine(Wait(p, new WaitForSeconds(seconds), () => resumedAt = p.Time.frameCount));
        // The wait starts at time 0: with 0.02 s frames, 1 s is reached in frame 50, while 0.03 s
        // is missed by frame 1 (0.02) and reached by frame 2 (0.04).
        d.Step(expectedFrame + 5);
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void RealTimeWaitsFollowTheRealClockNotTheGameClock()
    {
        var p = Single(out var d);
        using var _ = d;
        d.Platform.RealFrameTime = 0.05f;   // frames that take longer in real time than they count in game time
        long game = -1, real = -1;
        p.StartCoroutine(Wait(p, new WaitForSeconds(1), () => game = p.Time.frameCount));
        p.StartCoroutine(Wait(p, new WaitForSecondsRealtime(1), () => real = p.Time.frameCount));
        d.Step(60);
        // One second takes 1 / 0.02 = 50 frames of game time but 1 / 0.05 = 20 frames of real
        // time. After 60 frames the clocks stand at 1.2 s and 3 s.
        Assert.Equal(50, game);
        Assert.Equal(20, real);
        Assert.Equal(1.2f, p.Time.time, 4);
        Assert.Equal(3f, p.Time.realtimeSinceStartup, 4);
        Assert.Equal(0.02f, p.Time.deltaTime);
        Assert.Equal(0.05f, p.Time.unscaledDeltaTime);
    }

    [Fact]
    public void ARoutineOfAnInactiveObjectWaitsUntilTheObjectIsActiveAgain()
    {
        var p = Single(out var d);
        using var _ = d;
        int steps = 0;
        p.StartCoroutine(Count());
        d.Step(2);
        p.gameObject.SetActive(false);
        d.Step(5);
        // One step inside StartCoroutine and one in each of the two active frames; the five
        // inactive frames add none.
        Assert.Equal(3, steps);
        p.gameObject.SetActive(true);
        d.Step(2);
        // The routine carries on where it stood, without being started again, and gains one step
        // per frame.
        Assert.Equal(5, steps);

        IEnumerator Count()
        {
            while (true) { steps++; yield return null; }
        }
    }

    [Fact]
    public void StopCoroutineAndNestedRoutines()
    {
        var log = new List<string>();
        var p = Single(out var d);
        using var _ = d;
        var outer = p.StartCoroutine(Outer(log));
        var ticker = p.StartCoroutine(Ticker(log));
        d.Step(2);
        p.StopCoroutine(ticker);
        d.Step(5);
        // The inner routine starts at once, before the ticker's first line. The ticker runs at the
        // start and in frames 1 and 2, then is stopped. The 0.05 s wait ends in frame 3 (0.06 s),
        // and the outer routine goes on only after the inner one has finished.
        Assert.Equal(["outer", "inner", "tick", "tick", "tick", "inner done", "outer done"], log);
        Assert.True(outer.IsDone);

        static IEnumerator Outer(List<string> log)
        {
            log.Add("outer");
            yield return Inner(log);
            log.Add("outer done");
        }
        static IEnumerator Inner(List<string> log)
        {
            log.Add("inner");
            yield return new WaitForSeconds(0.05f);
            log.Add("inner done");
        }
        static IEnumerator Ticker(List<string> log)
        {
            while (true) { log.Add("tick"); yield return null; }
        }
    }

    [Fact]
    public void AThrowingRoutineIsLoggedAndStops()
    {
        Probe p = null!;
        // Without rethrow the exception goes to the log, and Step can go on to the later frames.
        using var d = Fixture.Run(s => p = s.AddProbe("Thrower", null), rethrow: false);
        p.StartCoroutine(Throws());
        d.Step(3);
        // Exactly one entry after three frames shows that the routine was not resumed after it
        // threw in frame 1.
        Assert.Single(d.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Thrower'"));
        Assert.Equal(0, d.Scene.Routines.Count);

        static IEnumerator Throws()
        {
            // This yield moves the throw out of StartCoroutine and into the first stepped frame.
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
    }

    /// <summary>
    /// Takes any yieldable object, so game-time and real-time waits share one routine; done runs in
    /// the frame in which the wait ends.
    /// </summary>
    static IEnumerator Wait(Probe p, object wait, Action done)
    {
        yield return wait;
        done();
    }
}
