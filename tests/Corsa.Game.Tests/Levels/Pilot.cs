using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Game.Tests.Levels;

/// <summary>
/// A player made of code for the level tests: one finger kept on the screen, moved a little every frame
/// (a finger that moves is what steers), towards the free cells of the next row of blocks, or into a block
/// once it has scored what the test asked for, optionally picking up coins on the way.
/// </summary>
public sealed class Pilot
{
    readonly HeadlessDriver d;
    readonly Func<GameObject> player;
    readonly Func<int> score;
    bool down;
    bool wiggle;
    GameObject? dodging;
    float dodgeX = float.NaN;

    public Pilot(LevelSession session) : this(session.D, () => session.Player, () => session.Score.score) { }

    /// <summary>A pilot for any scene: its driver, its avatar and the score that <see cref="CrashAt"/> compares with.</summary>
    public Pilot(HeadlessDriver driver, Func<GameObject> avatar, Func<int> runScore)
    {
        d = driver;
        player = avatar;
        score = runScore;
    }

    /// <summary>Once the run's score reaches this, the pilot steers into the next block.</summary>
    public int CrashAt { get; set; } = int.MaxValue;
    public bool SeekCoins { get; set; }

    /// <summary>Flies until <paramref name="until"/> holds or <paramref name="maxFrames"/> have run; true if it held.</summary>
    /// <param name="frameBytes">told what each frame allocated on this thread (the pilot's own reading and steering excluded)</param>
    public bool Fly(Func<bool> until, int maxFrames = 20000, Action<long>? frameBytes = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            Steer(TargetX());
            long before = GC.GetAllocatedBytesForCurrentThread();
            d.Step();
            frameBytes?.Invoke(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return until();
    }

    public void Lift()
    {
        if (down) d.Up();
        down = false;
        d.Step();
    }

    void Steer(float x)
    {
        var cam = d.Scene.mainCamera!;
        // The run controller reads the finger 10 units in front of the camera: invert that.
        var p = cam.WorldToScreenPoint(cam.transform.position + cam.transform.forward * 10f + Vector3.UnitX * x);
        wiggle = !wiggle;
        var at = new Vector2(p.X + (wiggle ? 0.5f : -0.5f), d.Platform.ScreenHeight * 0.3f);
        if (!down) d.Down(at); else d.Move(at);
        down = true;
    }

    /// <summary>Steer to pickups (shields, fire, size-down) like any other free cell; off, they count as obstacles,
    /// so that a run stays a plain run.</summary>
    public bool TakePickups { get; set; }

    /// <summary>What the pilot steers around: the obstacles on the track (blocks, barrels, fireballs, cannon balls
    /// crossing it), and the pickups unless it takes them. Gives the x range and front z.</summary>
    bool InTheWay(GameObject go, out float xMin, out float xMax, out float z, out float zBack)
    {
        xMin = xMax = z = zBack = 0;
        if (!go.IsAlive() || !go.activeInHierarchy) return false;
        bool pickup = !TakePickups && (go.GetComponent<Corsa.Game.Powerups.IPowerUpInUse>() is not null);
        if (go.tag != "Bloc" && !pickup) return false;
        var col = go.GetComponent<Collider>();
        if (col is not null && !col.enabled) return false;
        if (col is not null && col.boundsMax.Z > col.boundsMin.Z)
        {
            xMin = col.boundsMin.X; xMax = col.boundsMax.X; z = col.boundsMin.Z; zBack = col.boundsMax.Z;
        }
        else
        {
            var t = go.transform;
            float half = t.lossyScale.X / 2f;
            xMin = t.position.X - half; xMax = t.position.X + half; z = t.position.Z - 0.5f; zBack = z + 1f;
        }
        // A pickup not to be taken is given a wider berth than a block: its trigger reaches past its look.
        if (pickup) { xMin -= 0.3f; xMax += 0.3f; }
        // Beside the track (a cannon and the ball left in it) is not in the way.
        return xMax > -3f && xMin < 3f;
    }

    static float HalfWidth(GameObject go)
    {
        var c = go.GetComponent<Collider>()!;
        return (c.boundsMax.X - c.boundsMin.X) / 2f;
    }

    float TargetX()
    {
        var me = player().transform.position;
        // The nearest row whose blocks the avatar has not yet left behind.
        float rowZ = float.MaxValue, blocZ = float.MaxValue;
        GameObject? nearest = null;
        foreach (var go in d.Scene.Objects)
        {
            if (!InTheWay(go, out float lo, out float hi, out float z, out float back)) continue;
            if (back <= me.Z - 0.5f) continue;
            rowZ = MathF.Min(rowZ, z);
            // The nearest thing that ends a run (a pickup in the way does not).
            if (go.tag == "Bloc" && z < blocZ) { blocZ = z; nearest = go; }
        }
        if (rowZ == float.MaxValue) return me.X;
        // A fireball homing in, with nothing before it: keep the line while it would pass by, else swerve where it will
        // (its course played forward), and keep to that side.
        if (score() < CrashAt && nearest is not null && nearest.GetComponent<Corsa.Game.Powerups.FireShot>() is not null
            && nearest.transform.position.Z > me.Z && rowZ >= blocZ)
        {
            var ball = player();
            float safe = HalfWidth(ball) + HalfWidth(nearest) + 0.4f;
            float held = ReferenceEquals(nearest, dodging) ? dodgeX : float.NaN;
            float x = Corsa.Game.Powerups.FireballCourse.Dodge(nearest.transform.position, me, ball.GetComponent<Rigidbody>()!.velocity.Z,
                me.X, held, 2.5f, safe, out _);
            if (x != me.X) (dodging, dodgeX) = (nearest, x);
            return x;
        }

        Span<bool> blocked = stackalloc bool[12];
        // Where a block is (not a pickup): what the pilot runs into once it has scored enough.
        Span<bool> blocks = stackalloc bool[12];
        foreach (var go in d.Scene.Objects)
        {
            if (!InTheWay(go, out float lo, out float hi, out float z, out float back)) continue;
            if (z - rowZ > 1.2f || back <= me.Z - 0.5f) continue;
            for (int c = 0; c < 12; c++)
            {
                float x = -2.75f + c * 0.5f;
                if (x > lo - 0.2f && x < hi + 0.2f)
                {
                    blocked[c] = true;
                    if (go.tag == "Bloc") blocks[c] = true;
                }
            }
        }

        if (score() >= CrashAt)
        {
            for (int c = 0; c < 12; c++) if (blocks[c]) return -2.75f + c * 0.5f;
        }

        // Coins: worth a detour only while the row is still far.
        if (SeekCoins && rowZ - me.Z > 7f)
        {
            float best = float.MaxValue, bx = me.X;
            foreach (var go in d.Scene.Objects)
            {
                if ((go.tag != "Coin" && go.tag != "CoinX") || !go.IsAlive()) continue;
                var c = go.transform.position;
                if (c.Y < 0f || c.Z < me.Z || c.Z > rowZ - 3f) continue;
                if (c.Z - me.Z < best) { best = c.Z - me.Z; bx = c.X; }
            }
            if (best < float.MaxValue) return bx;
        }

        // The middle of the free stretch nearest to where the avatar is.
        float target = me.X, bestCost = float.MaxValue;
        for (int c = 0; c < 12;)
        {
            if (blocked[c]) { c++; continue; }
            int e = c;
            while (e < 12 && !blocked[e]) e++;
            if (e - c >= 2)
            {
                float mid = Math.Clamp(-2.75f + (c + e - 1) * 0.25f, -2.5f, 2.5f);
                float cost = MathF.Abs(mid - me.X);
                if (cost < bestCost) { bestCost = cost; target = mid; }
            }
            c = e;
        }
        return target;
    }
}
