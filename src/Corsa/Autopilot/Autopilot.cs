using System.Numerics;
using Corsa.Engine;
using Corsa.Engine.Hosting;
using Corsa.Hosting;

namespace Corsa.Autopilot;

/// <summary>A player made of code. It reads the track ahead (the "Bloc" obstacles in front of the avatar)
/// and steers with one finger held on the screen, moved a pixel every frame so the avatar keeps following
/// it; when the run stands still it taps "Play", "Restart" or "Watch video". Everything it does is finger input.</summary>
public sealed class Autopilot
{
    /// <summary>How far ahead obstacles are read, in world units.</summary>
    public const float LookAhead = 60f;
    /// <summary>Obstacle rows closer together than this are steered through as one.</summary>
    const float RowGroupDepth = 4f;
    /// <summary>Room kept between the avatar and an obstacle's side.</summary>
    const float Margin = 0.12f;
    const float TrackHalfWidth = 2.5f;
    /// <summary>Frames without forward motion after which the run counts as stopped.</summary>
    const int StillFramesBeforeTap = 45;
    const int GridSteps = 100;

    static readonly string[] RunButtons = { "Play", "Restart", "Watch video" };

    enum Phase { Idle, Steering, TapDown, JumpUp }

    Phase phase;
    float fingerY = -1;
    float lastZ = float.NaN;
    int stillFrames;
    int parity;
    Vector2 tapAt;
    readonly bool[] blocked = new bool[GridSteps + 1];

    /// <summary>Rows the avatar had to jump because no gap was free (tests read it).</summary>
    public int Jumps { get; private set; }

    public void Reset()
    {
        phase = Phase.Idle;
        stillFrames = 0;
        lastZ = float.NaN;
        fingerY = -1;
    }

    /// <summary>Sets the finger for the coming frame.</summary>
    public void BeforeFrame(GameHost host, InjectedInput input)
    {
        var scene = host.ActiveScene;
        var avatar = scene?.FindWithTag("Player");
        var cam = scene?.mainCamera;

        if (phase == Phase.TapDown)
        {
            input.Up(tapAt);
            phase = Phase.Idle;
            stillFrames = 0;
            return;
        }
        if (phase == Phase.JumpUp)
        {
            input.Lift();
            phase = Phase.Idle;
            return;
        }
        if (scene == null || avatar == null || cam == null)
        {
            Release(input);
            return;
        }

        float z = avatar.transform.position.Z;
        stillFrames = MathF.Abs(z - lastZ) < 1e-4f ? stillFrames + 1 : 0;
        lastZ = z;
        if (stillFrames >= StillFramesBeforeTap)
        {
            if (phase == Phase.Steering) { Release(input); return; }
            TapRunButton(host, input);
            return;
        }

        var target = TargetX(scene, avatar, out bool trapped);
        int w = host.Screen.width, h = host.Screen.height;
        // A finger put down where a button is would press it: pick a clear height for every new touch.
        if (phase != Phase.Steering) fingerY = FreeHeight(host, w, h);
        float px = PixelFor(cam, target, fingerY, w);

        if (phase != Phase.Steering)
        {
            input.Down(new Vector2(px, fingerY));
            phase = Phase.Steering;
            return;
        }
        if (trapped)
        {
            // No gap: a touch that ends higher than it began makes the avatar jump.
            input.Move(new Vector2(px, fingerY + 0.05f * h));
            phase = Phase.JumpUp;
            Jumps++;
            return;
        }
        // The avatar follows only a finger that moves: wiggle it by a pixel around the target.
        parity ^= 1;
        input.Move(new Vector2(px + (parity == 0 ? 0.5f : -0.5f), fingerY));
    }

    void Release(InjectedInput input)
    {
        if (phase == Phase.Steering) input.Lift();
        phase = Phase.Idle;
    }

    /// <summary>A height on the screen where a touch reaches no button (so it never clicks by accident).</summary>
    static float FreeHeight(GameHost host, int w, int h)
    {
        ReadOnlySpan<float> tries = [0.3f, 0.45f, 0.2f, 0.6f, 0.12f, 0.7f];
        foreach (var f in tries)
        {
            bool clear = true;
            for (int i = 0; i <= 8 && clear; i++)
                if (host.Ui.HandlerAt(new Vector2(w * i / 8f, h * f)) != null) clear = false;
            if (clear) return h * f;
        }
        return h * 0.3f;
    }

    /// <summary>The screen x whose point 10 units in front of the camera has world x <paramref name="worldX"/>.</summary>
    static float PixelFor(Camera cam, float worldX, float y, int w)
    {
        float a = cam.ScreenToWorldPoint(new Vector3(0, y, 10)).X;
        float b = cam.ScreenToWorldPoint(new Vector3(w, y, 10)).X;
        if (MathF.Abs(b - a) < 1e-5f) return w / 2f;
        float px = (worldX - a) / (b - a) * w;
        return Math.Clamp(px, 1f, w - 2f);
    }

    /// <summary>The middle of the free gap nearest to the avatar in the closest obstacle row still ahead of it.</summary>
    float TargetX(Scene scene, GameObject avatar, out bool trapped)
    {
        trapped = false;
        var pos = avatar.transform.position;
        float radius = 0.45f;
        var own = avatar.GetComponent<Collider>();
        if (own != null && own.boundsMax.X > own.boundsMin.X) radius = (own.boundsMax.X - own.boundsMin.X) / 2f;

        // The nearest row: the smallest front z among obstacles not yet passed.
        float rowFront = float.MaxValue;
        var objs = scene.Objects;
        for (int i = 0; i < objs.Count; i++)
        {
            if (!IsObstacle(objs[i], out var col)) continue;
            if (col.boundsMax.Z < pos.Z - radius || col.boundsMin.Z > pos.Z + LookAhead) continue;
            rowFront = MathF.Min(rowFront, col.boundsMin.Z);
        }
        if (rowFront == float.MaxValue) return Math.Clamp(pos.X, -TrackHalfWidth, TrackHalfWidth);

        Array.Clear(blocked);
        for (int i = 0; i < objs.Count; i++)
        {
            if (!IsObstacle(objs[i], out var col)) continue;
            if (col.boundsMax.Z < pos.Z - radius || col.boundsMin.Z > rowFront + RowGroupDepth) continue;
            float lo = col.boundsMin.X - radius - Margin, hi = col.boundsMax.X + radius + Margin;
            for (int g = 0; g <= GridSteps; g++)
            {
                float x = GridX(g);
                if (x >= lo && x <= hi) blocked[g] = true;
            }
        }

        // Free runs of the grid; the one whose middle is nearest to the avatar wins.
        float best = float.NaN, bestDistance = float.MaxValue;
        int start = -1;
        for (int g = 0; g <= GridSteps + 1; g++)
        {
            bool free = g <= GridSteps && !blocked[g];
            if (free && start < 0) start = g;
            if (!free && start >= 0)
            {
                float mid = (GridX(start) + GridX(g - 1)) / 2f;
                float d = MathF.Abs(mid - pos.X);
                if (d < bestDistance) { bestDistance = d; best = mid; }
                start = -1;
            }
        }
        if (float.IsNaN(best)) { trapped = true; return Math.Clamp(pos.X, -TrackHalfWidth, TrackHalfWidth); }
        return best;
    }

    static float GridX(int g) => -TrackHalfWidth + 2f * TrackHalfWidth * g / GridSteps;

    static bool IsObstacle(GameObject go, out Collider col)
    {
        col = null!;
        if (go.IsDestroyed || go.tag != "Bloc" || !go.activeInHierarchy) return false;
        var c = go.GetComponent<Collider>();
        if (c == null || !c.enabled) return false;
        col = c;
        return true;
    }

    /// <summary>Taps the first pressable "Play", "Restart" or "Watch video" button (the video unlocks Restart), if one is shown.</summary>
    void TapRunButton(GameHost host, InjectedInput input)
    {
        foreach (var label in RunButtons)
        {
            var b = FindPressable(host, label);
            if (b == null || UiLocator.Centre(host, b) is not { } c) continue;
            tapAt = c;
            input.Down(c);
            phase = Phase.TapDown;
            return;
        }
        stillFrames = 0;
    }

    static Button? FindPressable(GameHost host, string label)
    {
        var scene = host.ActiveScene;
        if (scene == null) return null;
        var buttons = scene.Index<Button>();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.IsInteractable() || !b.gameObject.activeInHierarchy || !Scripting.SubjectResolver.HasLabel(b, label)) continue;
            if (UiLocator.Centre(host, b) is { } c && ReferenceEquals(host.Ui.HandlerAt(c), b)) return b;
        }
        return null;
    }
}
