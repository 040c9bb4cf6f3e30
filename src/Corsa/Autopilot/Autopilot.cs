using System.Numerics;
using Corsa.Engine.Hosting;
using Corsa.Game.Tournament;
using Corsa.Game.Powerups;
using Corsa.Game.Run;
using Corsa.Hosting;

namespace Corsa.Autopilot;

/// <summary>A player made of code. It reads the track ahead (the "Bloc" obstacles in front of the avatar)
/// and steers with one finger held on the screen, moved a pixel every frame so the avatar keeps following
/// it; it goes for a pickup ahead (shield, fire, size-down) when nothing stands between the avatar and it, and
/// otherwise takes the gap nearest to the pickup; when the run stands still, or in a scene without a run (the
/// menu), it taps "Play", "Restart" or "Watch video". Everything it does is finger input.
/// In a tournament it makes the setup itself when it finds it waiting (two players named "Player 1" and "Player 2",
/// score mode), and since it would never hand over the device, each turn it plays for a while and then runs into a row.</summary>
public sealed class Autopilot
{
    /// <summary>How far ahead obstacles are read, in world units.</summary>
    public const float LookAhead = 60f;
    /// <summary>Obstacle rows closer together than this are steered through as one.</summary>
    const float RowGroupDepth = 4f;
    /// <summary>Room kept between the avatar and an obstacle's side.</summary>
    const float Margin = 0.12f;
    /// <summary>How far the run controller lets the avatar go to either side.</summary>
    const float TrackHalfWidth = PlayerScript.TrackHalfWidth;
    /// <summary>Frames without forward motion after which the run counts as stopped.</summary>
    const int StillFramesBeforeTap = 45;
    /// <summary>Frames between two steps of the tournament's setup.</summary>
    const int SetupStepFrames = 12;
    const int GridSteps = 100;
    /// <summary>A pickup is steered to straight only when it lies at least this far before the next row.</summary>
    const float PickupLead = 3f;
    /// <summary>Room kept between the avatar and a homing fireball as it passes.</summary>
    const float FireballMargin = 0.4f;
    /// <summary>The gap nearest to a pickup is chosen only while the row is at least this far ahead.</summary>
    const float RoomToChoose = 4f;

    static readonly string[] RunButtons = { "Play", "Restart", "Watch video" };

    enum Phase { Idle, Steering, TapDown, JumpUp }

    Phase phase;
    float fingerY = -1;
    float lastZ = float.NaN;
    int stillFrames;
    int parity;
    Vector2 tapAt;
    readonly bool[] blocked = new bool[GridSteps + 1];
    // The colliders of the obstacles not yet passed, this frame.
    readonly List<Collider> ahead = new(64);
    // The fireball being dodged, and the x the avatar swerves to.
    GameObject? dodging;
    float dodgeX = float.NaN;

    // The obstacles are the scene's "Bloc" objects, read from its tag index. The pickups (objects holding a power)
    // are kept here: each frame only the objects that joined since the last look are read, from the end of the
    // scene's list, and an object that left (or left and came back from a pool, under a later joining order) is
    // dropped. Reading every object of the scene whenever one joined or left cost as much as the game's frame.
    const string ObstacleTag = "Bloc";
    readonly List<(GameObject go, long joined)> pickups = new(16);
    Scene? gatheredScene;
    long gatheredUpTo;

    // The tournament turn being played: where it began and how far the pilot runs before it gives up.
    bool turnRunning;
    float turnStartZ;
    float turnLength;
    int turnsPlayed;

    /// <summary>Tournament turns run this far at least, and up to <see cref="TurnStep"/> × 3 further.</summary>
    public const float ShortestTurn = 140f;
    public const float TurnStep = 90f;

    /// <summary>Rows the avatar had to jump because no gap was free (tests read it).</summary>
    public int Jumps { get; private set; }

    public void Reset()
    {
        turnRunning = false;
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
            // A scene without a run (the menu): after a moment, its "Play" leads to one.
            if (scene != null && ++stillFrames >= StillFramesBeforeTap) TapRunButton(host, input);
            return;
        }

        float z = avatar.transform.position.Z;
        stillFrames = MathF.Abs(z - lastZ) < 1e-4f ? stillFrames + 1 : 0;
        lastZ = z;
        // During the tournament's setup no finger steers: a touch beside a name field would end its editing.
        if (SetupOf(scene) != null)
        {
            if (phase == Phase.Steering) { Release(input); return; }
            if (stillFrames >= SetupStepFrames) TapRunButton(host, input);
            return;
        }
        if (stillFrames >= StillFramesBeforeTap)
        {
            if (phase == Phase.Steering) { Release(input); return; }
            TapRunButton(host, input);
            return;
        }

        Gather(scene);
        bool trapped = false;
        float target = GivingUp(avatar) ?? TargetX(avatar, out trapped);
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
        // A window dragged down to a pixel or two has no room to keep off its edges.
        if (w < 3 || !float.IsFinite(px)) return w / 2f;
        return Math.Clamp(px, 1f, w - 2f);
    }

    /// <summary>Brings the pickups up to date: drops the ones that left the scene, adds the objects that joined since.</summary>
    void Gather(Scene scene)
    {
        if (!ReferenceEquals(scene, gatheredScene))
        {
            gatheredScene = scene;
            gatheredUpTo = 0;
            pickups.Clear();
        }
        int w = 0;
        for (int r = 0; r < pickups.Count; r++)
        {
            var p = pickups[r];
            if (!p.go.IsDestroyed && p.go.joinOrder == p.joined) pickups[w++] = p;
        }
        if (w < pickups.Count) pickups.RemoveRange(w, pickups.Count - w);

        var objs = scene.Objects;
        int first = objs.Count;
        while (first > 0 && objs[first - 1].joinOrder > gatheredUpTo) first--;
        for (int i = first; i < objs.Count; i++)
        {
            var go = objs[i];
            if (!go.IsDestroyed && go.tag != ObstacleTag && go.GetComponent<IPowerUpInUse>() is not null) pickups.Add((go, go.joinOrder));
        }
        if (objs.Count > 0) gatheredUpTo = Math.Max(gatheredUpTo, objs[objs.Count - 1].joinOrder);
    }

    /// <summary>The middle of the free gap nearest to the avatar in the closest obstacle row still ahead of it.</summary>
    float TargetX(GameObject avatar, out bool trapped)
    {
        trapped = false;
        var pos = avatar.transform.position;
        float radius = 0.45f;
        var own = avatar.GetComponent<Collider>();
        if (own != null && own.boundsMax.X > own.boundsMin.X) radius = (own.boundsMax.X - own.boundsMin.X) / 2f;

        // The nearest row: the smallest front z among obstacles not yet passed. The ones not passed are kept for the gaps.
        float rowFront = float.MaxValue;
        Collider? nearest = null;
        var objs = avatar.scene!.Tagged(ObstacleTag);
        ahead.Clear();
        for (int i = 0; i < objs.Count; i++)
        {
            if (!IsObstacle(objs[i], out var col) || col.boundsMax.Z < pos.Z - radius) continue;
            ahead.Add(col);
            if (col.boundsMin.Z > pos.Z + LookAhead) continue;
            if (col.boundsMin.Z < rowFront) { rowFront = col.boundsMin.Z; nearest = col; }
        }
        // A fireball homing in, with nothing before it: it comes to wherever the avatar goes. Its course is played
        // forward, and the avatar keeps its line while the fireball would pass it by, else swerves where it will.
        if (nearest != null && nearest.boundsMax.Z > pos.Z && rowFront - pos.Z < FireShot.Reach + RowGroupDepth
            && nearest.gameObject.GetComponent<FireShot>() != null)
            return Dodge(avatar, nearest, radius);
        bool pickup = PickupAhead(pos, out var pickupAt);
        // Nothing between the avatar and the pickup: straight to it.
        if (pickup && pickupAt.Z < rowFront - PickupLead) return Math.Clamp(pickupAt.X, -TrackHalfWidth, TrackHalfWidth);
        if (rowFront == float.MaxValue) return Math.Clamp(pos.X, -TrackHalfWidth, TrackHalfWidth);
        // Beyond the row: through the gap nearest to it, while there is room to choose.
        float aimX = pickup && rowFront - pos.Z > RoomToChoose ? pickupAt.X : pos.X;

        Array.Clear(blocked);
        for (int i = 0; i < ahead.Count; i++)
        {
            var col = ahead[i];
            if (col.boundsMin.Z > rowFront + RowGroupDepth) continue;
            float lo = col.boundsMin.X - radius - Margin, hi = col.boundsMax.X + radius + Margin;
            // The grid points with lo <= x <= hi: the grid rises, so they run from the first one at lo or above.
            for (int g = FirstAtOrAbove(lo); g <= GridSteps && Grid[g] <= hi; g++) blocked[g] = true;
        }

        // Free runs of the grid; the one whose middle is nearest to the aim (the avatar, or a pickup beyond) wins.
        float best = float.NaN, bestDistance = float.MaxValue;
        int start = -1;
        for (int g = 0; g <= GridSteps + 1; g++)
        {
            bool free = g <= GridSteps && !blocked[g];
            if (free && start < 0) start = g;
            if (!free && start >= 0)
            {
                float mid = (Grid[start] + Grid[g - 1]) / 2f;
                float d = MathF.Abs(mid - aimX);
                if (d < bestDistance) { bestDistance = d; best = mid; }
                start = -1;
            }
        }
        if (float.IsNaN(best)) { trapped = true; return Math.Clamp(pos.X, -TrackHalfWidth, TrackHalfWidth); }
        return best;
    }

    /// <summary>Where to steer with the fireball <paramref name="fireball"/> ahead (see <see cref="FireballCourse.Dodge"/>):
    /// the avatar's own line while it passes by, else the side it will miss, kept once chosen while it still does.</summary>
    float Dodge(GameObject avatar, Collider fireball, float radius)
    {
        var pos = avatar.transform.position;
        var body = avatar.GetComponent<Rigidbody>();
        float speed = body != null ? body.velocity.Z : 0f;
        float safe = radius + (fireball.boundsMax.X - fireball.boundsMin.X) / 2f + FireballMargin;
        var go = fireball.gameObject;
        float held = ReferenceEquals(go, dodging) ? dodgeX : float.NaN;
        float line = Math.Clamp(pos.X, -TrackHalfWidth, TrackHalfWidth);
        float x = FireballCourse.Dodge(go.transform.position, pos, speed, line, held, TrackHalfWidth, safe, out _);
        if (x != line) (dodging, dodgeX) = (go, x);
        return x;
    }

    /// <summary>In a tournament turn that has run its length: the middle of the nearest obstacle ahead, to run into.
    /// Turns run 140, 230, 320 and 410 units in turn, so that the players' results differ.</summary>
    float? GivingUp(GameObject avatar)
    {
        var run = PlayerTorneo.current;
        if (!run.IsAlive() || !ReferenceEquals(run.Scene, gatheredScene) || !run.gameIsOn)
        {
            turnRunning = false;
            return null;
        }
        var pos = avatar.transform.position;
        if (!turnRunning)
        {
            turnRunning = true;
            turnStartZ = pos.Z;
            turnLength = ShortestTurn + TurnStep * (turnsPlayed * 5 % 4);
            turnsPlayed++;
        }
        if (pos.Z - turnStartZ < turnLength) return null;

        float nearest = float.MaxValue, x = pos.X;
        var objs = avatar.scene!.Tagged(ObstacleTag);
        for (int i = 0; i < objs.Count; i++)
        {
            if (!IsObstacle(objs[i], out var col) || col.boundsMin.Z <= pos.Z || col.boundsMin.Z >= nearest) continue;
            nearest = col.boundsMin.Z;
            x = (col.boundsMin.X + col.boundsMax.X) / 2f;
        }
        return nearest == float.MaxValue ? null : Math.Clamp(x, -TrackHalfWidth, TrackHalfWidth);
    }

    /// <summary>The nearest pickup still to be taken ahead of the avatar (within <see cref="LookAhead"/>), at its middle.</summary>
    bool PickupAhead(Vector3 pos, out Vector3 at)
    {
        at = default;
        float nearest = float.MaxValue;
        var objs = pickups;
        for (int i = 0; i < objs.Count; i++)
        {
            var go = objs[i].go;
            if (go.IsDestroyed || !go.activeInHierarchy || go.GetComponent<IPowerUpInUse>() is null) continue;
            var c = go.GetComponent<Collider>();
            if (c == null || !c.enabled || c.boundsMax.Z <= c.boundsMin.Z) continue;
            float z = (c.boundsMin.Z + c.boundsMax.Z) / 2f;
            if (c.boundsMax.Z < pos.Z || z > pos.Z + LookAhead || z >= nearest) continue;
            nearest = z;
            at = new Vector3((c.boundsMin.X + c.boundsMax.X) / 2f, 0f, z);
        }
        return nearest < float.MaxValue;
    }

    static float GridX(int g) => -TrackHalfWidth + 2f * TrackHalfWidth * g / GridSteps;

    /// <summary>The points across the track that a gap is measured on, left to right, worked out once.</summary>
    static readonly float[] Grid = Enumerable.Range(0, GridSteps + 1).Select(GridX).ToArray();

    /// <summary>The first grid point at or right of <paramref name="x"/> (past the end when there is none, or x is not a number).</summary>
    static int FirstAtOrAbove(float x)
    {
        int lo = 0, hi = GridSteps + 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Grid[mid] >= x) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    static bool IsObstacle(GameObject go, out Collider col)
    {
        col = null!;
        if (go.IsDestroyed || go.tag != ObstacleTag || !go.activeInHierarchy) return false;
        var c = go.GetComponent<Collider>();
        if (c == null || !c.enabled) return false;
        col = c;
        return true;
    }

    /// <summary>Taps the first pressable "Play", "Restart" or "Watch video" button (the video unlocks Restart), if one is shown.</summary>
    void TapRunButton(GameHost host, InjectedInput input)
    {
        if (host.ActiveScene is { } scene && SetupOf(scene) is { } setup && SetupStep(host, input, setup)) return;
        foreach (var label in RunButtons)
        {
            var b = FindPressable(host, label);
            if (b == null || UiReach.PressPoint(host, b.gameObject) is not { } c) continue;
            tapAt = c;
            input.Down(c);
            phase = Phase.TapDown;
            return;
        }
        stillFrames = 0;
    }

    /// <summary>The tournament's setup while it waits for its players (no mode chosen yet); null elsewhere.</summary>
    static TorneoManager? SetupOf(Scene scene)
    {
        var run = PlayerTorneo.current;
        if (!run.IsAlive() || !ReferenceEquals(run.Scene, scene)) return null;
        var manager = run.Manager;
        return manager.IsAlive() && !manager.scoreGame && !manager.gemGame ? manager : null;
    }

    /// <summary>One step of the tournament's setup, as a player makes it: two players, each named "Player k" in
    /// the field and confirmed, "Next", then score mode (the run buttons' "Play" follows). False when none is due.</summary>
    bool SetupStep(GameHost host, InjectedInput input, TorneoManager setup)
    {
        if (setup.PlayerCount == 0) return Tap(host, input, FindPressable(host, "2 Players"));
        var scene = host.ActiveScene!;
        var buttons = scene.Index<Button>();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            var name = b.gameObject.name;
            if (!name.StartsWith("Confirm", StringComparison.Ordinal) || !int.TryParse(name.AsSpan(7), out int k)) continue;
            var names = b.transform.parent?.gameObject.GetComponent<NameTransfer>();
            if (names == null || names.Confirmed(k) || !Pressable(host, b)) continue;
            var field = b.transform.parent!.Find("Name" + k)?.gameObject.GetComponent<InputField>();
            if (field != null && field.text.Length == 0)
            {
                if (!ReferenceEquals(host.Ui.FocusedField, field)) return Tap(host, input, field);
                input.Type("Player " + k);
                stillFrames = 0;
                return true;
            }
            return Tap(host, input, b);
        }
        return Tap(host, input, FindPressable(host, "Next")) || Tap(host, input, FindPressable(host, "Score"));
    }

    bool Tap(GameHost host, InjectedInput input, Component? control)
    {
        if (control == null || UiReach.PressPoint(host, control.gameObject) is not { } c) return false;
        tapAt = c;
        input.Down(c);
        phase = Phase.TapDown;
        return true;
    }

    static bool Pressable(GameHost host, Button b) => UiReach.CanPress(host, b);

    /// <summary>A button with this label in the running scene that a tap at its centre reaches now, or null.</summary>
    static Button? FindPressable(GameHost host, string label) =>
        UiReach.FindButton(host, label) is { } b && b.gameObject.scene == host.ActiveScene && UiReach.CanPress(host, b) ? b : null;
}
