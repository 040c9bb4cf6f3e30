namespace Corsa.Engine.Hosting;

/// <summary>Time that passed since the previous frame, on both clocks.</summary>
public readonly record struct FrameTiming(float GameDelta, float RealDelta);

/// <summary>What a backend gives the host: a screen, clocks, input, drawing and sound.</summary>
public interface IPlatform : IDisposable
{
    bool IsHeadless { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>The frame time the platform expects to run at (what the first scene's Start sees).</summary>
    float NominalFrameTime { get; }

    /// <summary>The user closed the window (never in headless).</summary>
    bool CloseRequested { get; }

    /// <summary>Waits for the next frame (vsync in a window) and tells how much time passed.</summary>
    FrameTiming BeginFrame();

    /// <summary>Fills this frame's raw input: fingers, pointer, keys, typed text.</summary>
    void ReadInput(InputSnapshot snapshot);

    /// <summary>The platform's own keys (a window's full screen and frame figures) act on this frame's keys: every
    /// key pressed at it, by the player or by whatever gave the game its input instead (a script, the autopilot, a
    /// replay). Called once a frame, right after <see cref="ReadInput"/>.</summary>
    void ActOnKeys(InputSnapshot keys);

    /// <summary>Draws the host's scenes (nothing in headless).</summary>
    void Render(GameHost host);

    IAudioOutput Audio { get; }

    /// <summary>Writes what the screen shows now as a PNG; false where there is no screen.</summary>
    bool TakeScreenshot(string path);
}
