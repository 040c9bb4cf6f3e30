using System.Numerics;

namespace Corsa.Engine.Hosting;

/// <summary>What a gesture needs from whatever drives the game: fingers for the next frame, a frame, the clock.</summary>
public interface IFingerDriver
{
    GameHost Host { get; }
    void Down(Vector2 pos, int id = 0);
    void Move(Vector2 pos, int id = 0);
    void Up(Vector2 pos, int id = 0);
    /// <summary>Runs one frame with the input given so far.</summary>
    void StepFrame();
    /// <summary>Game time stepped so far, in seconds.</summary>
    double GameTime { get; }
    /// <summary>The frame time the platform expects.</summary>
    double NominalFrameTime { get; }
}

/// <summary>
/// The one gesture vocabulary of the tests' driver, the scripts and the autopilot: a tap is a press on one frame
/// and a lift on the next; a drag presses, moves every frame for its length of game time and lifts where it
/// ends; a swipe is a quick drag of <see cref="SwipeLength"/> of the screen through its middle in
/// <see cref="SwipeSeconds"/>; a click is a tap at a button's centre that must reach the button.
/// </summary>
public static class Gestures
{
    /// <summary>A swipe's length as a fraction of the screen (its height for up and down, its width for left and right).</summary>
    public const float SwipeLength = 0.2f;
    /// <summary>A swipe's length in game time.</summary>
    public const double SwipeSeconds = 0.1;

    public static void Tap(IFingerDriver d, Vector2 at)
    {
        d.Down(at); d.StepFrame();
        d.Up(at); d.StepFrame();
    }

    /// <summary>One touch that begins at <paramref name="from"/>, moves every frame for <paramref name="seconds"/>
    /// of game time (a frame at least) and ends at <paramref name="to"/>.</summary>
    public static void Drag(IFingerDriver d, Vector2 from, Vector2 to, double seconds)
    {
        d.Down(from); d.StepFrame();
        double start = d.GameTime;
        double dt = Math.Max(1e-6, d.NominalFrameTime);
        // Bounded also if the clock stands still (frames of no length), far beyond what short real frames need.
        long frames = 0, most = (long)Math.Ceiling(Math.Max(0, seconds) / dt) * 1000 + 10;
        while (true)
        {
            double elapsed = d.GameTime - start + dt;
            double k = seconds <= 0 || elapsed > seconds - 1e-6 || ++frames >= most ? 1 : elapsed / seconds;
            d.Move(Vector2.Lerp(from, to, (float)k)); d.StepFrame();
            if (k >= 1) break;
        }
        d.Up(to); d.StepFrame();
    }

    /// <summary>The path of a swipe in a direction: <see cref="SwipeLength"/> of the screen, through its middle.</summary>
    public static (Vector2 from, Vector2 to) SwipePath(Screen screen, SwipeDirection direction)
    {
        var (dx, dy) = direction switch
        {
            SwipeDirection.Up => (0f, SwipeLength),
            SwipeDirection.Down => (0f, -SwipeLength),
            SwipeDirection.Left => (-SwipeLength, 0f),
            _ => (SwipeLength, 0f),
        };
        var mid = new Vector2(screen.width / 2f, screen.height / 2f);
        var half = new Vector2(dx * screen.width, dy * screen.height) / 2f;
        return (mid - half, mid + half);
    }

    public static void Swipe(IFingerDriver d, SwipeDirection direction)
    {
        d.Host.Screen.Refresh();
        var (from, to) = SwipePath(d.Host.Screen, direction);
        Drag(d, from, to, SwipeSeconds);
    }

    /// <summary>Taps a control (a button, a text field) at its centre through real input. Null when the press
    /// reached it; else what it reached instead (a path, or "nothing"), or "off the screen" when no finger can.</summary>
    public static string? Click(IFingerDriver d, Component control)
    {
        if (UiReach.PressPoint(d.Host, control.gameObject) is not { } at) return "off the screen";
        d.Down(at); d.StepFrame();
        string? instead = UiReach.PressReached(d.Host, control) ? null : UiReach.PressedInstead(d.Host, at);
        d.Up(at); d.StepFrame();
        return instead;
    }
}
