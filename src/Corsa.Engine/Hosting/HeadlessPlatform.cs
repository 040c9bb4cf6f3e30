namespace Corsa.Engine.Hosting;

/// <summary>No window: a chosen screen size, frames at a fixed frame time, input injected by the caller.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public HeadlessPlatform(int width = 540, int height = 960, float frameTime = 1f / 60f, RecordingAudioOutput? audio = null)
    {
        ScreenWidth = width; ScreenHeight = height; FrameTime = frameTime;
        Audio = audio ?? new RecordingAudioOutput();
    }

    public bool IsHeadless => true;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    /// <summary>Game seconds per frame (and real seconds too, unless <see cref="RealFrameTime"/> is set).</summary>
    public float FrameTime { get; set; }

    float? realFrameTime;

    /// <summary>Real seconds per frame; follows <see cref="FrameTime"/> until set, so tests can run the two clocks apart.</summary>
    public float RealFrameTime { get => realFrameTime ?? FrameTime; set => realFrameTime = value; }
    public float NominalFrameTime => FrameTime;
    public bool CloseRequested => false;

    /// <summary>Called once a frame to fill the snapshot; drivers, scripts and replays plug in here.</summary>
    public Action<InputSnapshot>? InputSource { get; set; }

    /// <summary>Silent; records every sound the game plays.</summary>
    public RecordingAudioOutput Audio { get; }
    IAudioOutput IPlatform.Audio => Audio;

    public FrameTiming BeginFrame() => new(FrameTime, RealFrameTime);
    public void ReadInput(InputSnapshot snapshot) => InputSource?.Invoke(snapshot);
    /// <summary>No keys of its own.</summary>
    public void ActOnKeys(InputSnapshot keys) { }
    public void Render(GameHost host) { }
    public bool TakeScreenshot(string path) => false;
    public void Dispose() { }
}
