using Corsa.Engine.Hosting;

namespace Corsa.Hosting;

/// <summary>Wraps the real backend (window or headless) so that scripts, the autopilot and replays can feed its
/// input and frame times, and a recorder can keep them. Drawing, sound and the window stay the backend's.</summary>
public sealed class DrivenPlatform(IPlatform inner) : IPlatform
{
    public IPlatform Inner { get; } = inner;

    /// <summary>Input that scripts and the autopilot set for the next frame.</summary>
    public InjectedInput Injected { get; } = new();

    /// <summary>When true the injected input replaces the player's (a script or the autopilot is driving).</summary>
    public bool Injecting { get; set; }

    /// <summary>When set, frame times and input come from here instead (a replay).</summary>
    public IFrameSource? Source { get; set; }

    /// <summary>When set, sees every frame's timing and raw input (a recording).</summary>
    public IFrameSink? Sink { get; set; }

    /// <summary>Both clocks, summed exactly as the frames were stepped.</summary>
    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public long Frames { get; private set; }

    FrameTiming current;

    public bool IsHeadless => Inner.IsHeadless;
    public int ScreenWidth => Source?.ScreenWidth ?? Inner.ScreenWidth;
    public int ScreenHeight => Source?.ScreenHeight ?? Inner.ScreenHeight;
    public float NominalFrameTime => Source?.NominalFrameTime ?? Inner.NominalFrameTime;
    public bool CloseRequested => Inner.CloseRequested;
    public IAudioOutput Audio => Inner.Audio;

    public FrameTiming BeginFrame()
    {
        // The backend still waits for its frame (and pumps window events) during a replay.
        var t = Inner.BeginFrame();
        if (Source != null) t = Source.BeginFrame();
        current = t;
        Frames++;
        GameTime += t.GameDelta;
        RealTime += t.RealDelta;
        return t;
    }

    // The player's own input on a frame whose input comes from a replay or is injected: the game never sees it,
    // but the window's own keys hear it with the keys the game was given.
    readonly InputSnapshot player = new();
    bool replaced;

    public void ReadInput(InputSnapshot snapshot)
    {
        replaced = Source != null || Injecting;
        if (replaced)
        {
            // Keep the window's own event handling alive; the game takes the replay's or the injected input.
            player.Clear();
            Inner.ReadInput(player);
            if (Source != null) Source.ReadInput(snapshot);
            else Injected.Fill(snapshot);
        }
        else
        {
            Inner.ReadInput(snapshot);
        }
        Sink?.Frame(current, GameTime, RealTime, snapshot);
    }

    /// <summary>The backend's own keys hear what the game was given and, when that replaced the player's input,
    /// the player's keys too: a scripted F3 shows the figures as the player's does.</summary>
    public void ActOnKeys(InputSnapshot keys)
    {
        if (!replaced)
        {
            Inner.ActOnKeys(keys);
            return;
        }
        player.AddKeys(keys);
        Inner.ActOnKeys(player);
    }

    public void Render(GameHost host) => Inner.Render(host);
    public bool TakeScreenshot(string path) => Inner.TakeScreenshot(path);
    public void Dispose() => Inner.Dispose();
}

/// <summary>Where a replay's frames come from.</summary>
public interface IFrameSource
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float NominalFrameTime { get; }
    FrameTiming BeginFrame();
    void ReadInput(InputSnapshot snapshot);
}

/// <summary>Sees each frame's timing, both clocks after it, and its raw input.</summary>
public interface IFrameSink
{
    void Frame(FrameTiming timing, double gameTime, double realTime, InputSnapshot input);
}
