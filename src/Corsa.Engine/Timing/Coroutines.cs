using System.Collections;

namespace Corsa.Engine.Timing;

/// <summary>Yielded by a routine to wait this many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Yielded by a routine to wait this many seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>A running routine; yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine
{
    internal Behaviour owner = null!;
    internal IEnumerator routine = null!;
    internal WaitKind wait;
    internal double until;
    internal long resumeFrame;
    internal Coroutine? awaited;
    // Started without a handle: once done, the runner may use this object for another routine.
    internal bool recycled;
    public bool IsDone { get; internal set; }
}

internal enum WaitKind { Frame, GameSeconds, RealSeconds, Routine }

/// <summary>A routine object its maker reuses: the runner tells it when it is done with it (it finished, was stopped,
/// or its component went), after which nothing reads it again.</summary>
public interface IReusableRoutine
{
    void Ended();
}

/// <summary>The routines of one scene, resumed once per frame after every Update.</summary>
public sealed class CoroutineRunner
{
    readonly Scene scene;
    readonly List<Coroutine> running = new(16);
    readonly Stack<Coroutine> spare = new(16);

    internal CoroutineRunner(Scene scene) => this.scene = scene;

    public int Count => running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine, bool recycle = false)
    {
        Coroutine co;
        if (recycle && spare.Count > 0)
        {
            co = spare.Pop();
            co.owner = owner;
            co.routine = routine;
            co.wait = WaitKind.Frame;
            co.until = 0;
            co.resumeFrame = 0;
            co.awaited = null;
            co.IsDone = false;
        }
        else co = new Coroutine { owner = owner, routine = routine };
        co.recycled = recycle;
        running.Add(co);
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co) => co.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in running) if (co.owner == owner) co.IsDone = true;
    }

    void Step(Coroutine co)
    {
        bool more;
        try
        {
            more = co.routine.MoveNext();
        }
        catch (Exception e)
        {
            co.IsDone = true;
            scene.host.ReportComponentError(co.owner, e);
            return;
        }
        if (!more) { co.IsDone = true; return; }
        var time = scene.host.Time;
        switch (co.routine.Current)
        {
            case WaitForSeconds w:
                co.wait = WaitKind.GameSeconds; co.until = time.GameNow + w.seconds; break;
            case WaitForSecondsRealtime r:
                co.wait = WaitKind.RealSeconds; co.until = time.RealNow + r.seconds; break;
            case Coroutine other:
                co.wait = WaitKind.Routine; co.awaited = other; break;
            case IEnumerator nested:
                co.wait = WaitKind.Routine; co.awaited = Start(co.owner, nested); break;
            default:
                co.wait = WaitKind.Frame; break;
        }
        // Whatever it waits for, a routine never resumes in the frame in which it yielded.
        co.resumeFrame = time.frameCount + 1;
    }

    /// <summary>Resumes every routine whose wait has run out. Routines started meanwhile wait for the next frame.</summary>
    internal void Resume()
    {
        int n = running.Count;
        var time = scene.host.Time;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.IsDone) continue;
            var owner = co.owner;
            if (owner.destroyed) { co.IsDone = true; continue; }
            if (!owner.gameObject.activeInHierarchy) continue;
            bool due = co.wait switch
            {
                WaitKind.Frame => time.frameCount >= co.resumeFrame,
                WaitKind.GameSeconds => time.frameCount >= co.resumeFrame && GameTime.Reached(time.GameNow, co.until),
                WaitKind.RealSeconds => time.frameCount >= co.resumeFrame && GameTime.Reached(time.RealNow, co.until),
                _ => co.awaited!.IsDone,
            };
            if (due) Step(co);
        }
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var co = running[r];
            if (co.IsDone || co.owner.destroyed)
            {
                co.IsDone = true;
                (co.routine as IReusableRoutine)?.Ended();
                if (co.recycled) Recycle(co);
                continue;
            }
            running[w++] = co;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    /// <summary>Makes room now for <paramref name="count"/> more handle-less routines (see
    /// <see cref="Behaviour.RunCoroutine"/>), so that starting them later allocates nothing for the runner.</summary>
    public void Reserve(int count)
    {
        if (count <= 0) return;
        while (spare.Count < count) spare.Push(new Coroutine());
        // With room for the other routines that run meanwhile, so that a later Reserve of as many finds it made.
        if (running.Capacity < running.Count + count) running.Capacity = running.Count + count + 64;
    }

    void Recycle(Coroutine co)
    {
        co.recycled = false;
        co.owner = null!;
        co.routine = null!;
        co.awaited = null;
        spare.Push(co);
    }

    internal void Clear()
    {
        foreach (var co in running)
        {
            co.IsDone = true;
            (co.routine as IReusableRoutine)?.Ended();
        }
        running.Clear();
    }
}
