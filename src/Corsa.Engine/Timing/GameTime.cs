namespace Corsa.Engine.Timing;

/// <summary>The clocks as components see them. Inside a physics step <see cref="deltaTime"/> is the step's length
/// and <see cref="time"/> the physics clock: the host switches them with <see cref="RunFixedStep"/>, nowhere else.</summary>
public sealed class GameTime
{
    /// <summary>Game time in seconds since the host started (the physics clock inside a step).</summary>
    public float time => (float)GameNow;
    /// <summary>The frame's length; inside a physics step, the step's (<see cref="fixedDeltaTime"/>).</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;
    /// <summary>Length of one physics step, 0.02 s unless the host is told otherwise.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float fixedTime => (float)fixedTimeD;
    /// <summary>Real time in seconds since the host started; simulated in headless runs.</summary>
    public float realtimeSinceStartup => (float)realTimeD;
    public float unscaledDeltaTime => realDelta;
    /// <summary>Frames started so far; 0 while the first scene is being created and started.</summary>
    public long frameCount { get; internal set; }
    /// <summary>True while the host runs a physics step (FixedUpdate, contacts, the step's delayed calls).</summary>
    public bool inFixedStep { get; private set; }

    /// <summary>The one place where the clocks switch: <paramref name="step"/> runs as a physics step, with
    /// <see cref="deltaTime"/> and <see cref="time"/> reading the step's length and the physics clock until it returns.</summary>
    internal void RunFixedStep<TState>(TState state, Action<TState> step)
    {
        inFixedStep = true;
        try { step(state); }
        finally { inFixedStep = false; }
    }

    internal double timeD, fixedTimeD, realTimeD;
    internal float frameDelta, realDelta;

    /// <summary>Precise clocks for the engine's own bookkeeping.</summary>
    internal double GameNow => inFixedStep ? fixedTimeD : timeD;
    internal double RealNow => realTimeD;

    /// <summary>True once <paramref name="now"/> has reached <paramref name="due"/>. Frame times are floats
    /// (0.02f is a hair under 0.02), so fifty of them must still count as one second.</summary>
    internal static bool Reached(double now, double due) => now >= due - (1e-6 + Math.Abs(due) * 1e-6);

    internal void BeginFrame(float dt, float realDt)
    {
        frameCount++;
        frameDelta = dt;
        realDelta = realDt;
        timeD += dt;
        realTimeD += realDt;
    }
}
