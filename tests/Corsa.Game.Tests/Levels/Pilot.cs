using System.Numerics;
using Corsa.Engine;

namespace Corsa.Game.Tests.Levels;

/// <summary>
/// A player made of code for the level tests: one finger kept on the screen, moved a little every frame
/// (a finger that moves is what steers), towards the free cells of the next row of blocks, or into a block
/// once it has scored what the test asked for, optionally picking up coins on the way.
/// </summary>
public sealed class Pilot
{
    readonly LevelSession s;
    bool down;
    bool wiggle;

    public Pilot(LevelSession session) => s = session;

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
            s.D.Step();
            frameBytes?.Invoke(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return until();
    }

    public void Lift()
    {
        if (down) s.D.Up();
        down = false;
        s.D.Step();
    }

    void Steer(float x)
    {
        var cam = s.Scene.mainCamera!;
        // The run controller reads the finger 10 units in front of the camera: invert that.
        var p = cam.WorldToScreenPoint(cam.transform.position + cam.transform.forward * 10f + Vector3.UnitX * x);
        wiggle = !wiggle;
        var at = new Vector2(p.X + (wiggle ? 0.5f : -0.5f), s.D.Platform.ScreenHeight * 0.3f);
        if (!down) s.D.Down(at); else s.D.Move(at);
        down = true;
    }

    float TargetX()
    {
        var me = s.Position;
        // The nearest row whose blocks the avatar has not yet left behind.
        float rowZ = float.MaxValue;
        foreach (var go in s.Scene.Objects)
        {
            if (go.tag != "Bloc" || !go.IsAlive() || !go.activeInHierarchy) continue;
            float z = go.transform.position.Z;
            if (z + 0.5f > me.Z - 0.5f && z < rowZ) rowZ = z;
        }
        if (rowZ == float.MaxValue) return me.X;

        Span<bool> blocked = stackalloc bool[12];
        foreach (var go in s.Scene.Objects)
        {
            if (go.tag != "Bloc" || !go.IsAlive() || !go.activeInHierarchy) continue;
            var t = go.transform;
            if (MathF.Abs(t.position.Z - rowZ) > 0.1f) continue;
            float half = t.lossyScale.X / 2f;
            for (int c = 0; c < 12; c++)
            {
                float x = -2.75f + c * 0.5f;
                if (x > t.position.X - half - 0.2f && x < t.position.X + half + 0.2f) blocked[c] = true;
            }
        }

        if (s.Score.score >= CrashAt)
        {
            for (int c = 0; c < 12; c++) if (blocked[c]) return -2.75f + c * 0.5f;
        }

        // Coins: worth a detour only while the row is still far.
        if (SeekCoins && rowZ - me.Z > 7f)
        {
            float best = float.MaxValue, bx = me.X;
            foreach (var go in s.Scene.Objects)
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
