/*
 * Measures frame time and allocation over whole tournaments and prints the pooled figures. Report
 * makes a new seeded host per tournament, lets Setup click through the menus, then loops until no
 * lives are left: Steer places the finger, one frame is run and measured, and its figures are
 * filed by the number of frames since the last crash. Between turns the loop lifts the finger,
 * runs 20 separately counted frames and clicks Play.
 */
using System.Diagnostics;
using Corsa.Engine.Hosting;
using Corsa.Game.Scenes;
using Corsa.Game.Tournament;

namespace Corsa.Bench;

/// <summary>The tournament, played headless: four players set up through the buttons and name fields, each turn
/// steered by a finger through the gaps of the rows for <see cref="TurnFrames"/> frames, then into a row. Every frame is timed; a frame counts as
/// steady when it neither placed nor removed anything, and the frames from a crash until the spawners have
/// refilled the track are the reset between turns.</summary>
public static class TournamentRun
{
    /// <summary>How long a turn dodges before it runs into a row: 25 seconds.</summary>
    public const int TurnFrames = 1500;

    public static void Report(int tournaments = 5, bool quiet = false)
    {
        var steady = new List<double>();
        var all = new List<double>();
        double worstReset = 0;
        long steadyBytes = 0;
        int resets = 0;
        var resetBytes = new long[6];
        long waitingBytes = 0, waitingFrames = 0;
        for (int t = 0; t < tournaments; t++)
        {
            // These statics outlive a host, so they are cleared before the next one starts; run is
            // read from PlayerTorneo.current after Setup.
            PlayerTorneo.current = null;
            TorneoScoreScript.current = null;
            CheckGemCollision.current = null;
            using var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, Seed = t + 1 }, frameTime: 1f / 60f);
            GameScenes.RegisterAll(d.Host.Scenes);
            d.Host.Start(Torneo.SceneName);
            d.Step(30);
            Setup(d, t % 2 == 0 ? "Score" : "Gem");
            var run = PlayerTorneo.current!;
            // int.MaxValue means no crash yet, which keeps the opening frames out of both reset
            // figures.
            int frames = 0, turnFrames = 0, sinceCrash = int.MaxValue, life = run.gameLife;
            int objects = d.Scene.Objects.Count;
            var sw = new Stopwatch();
            while (run.gameLife > 0 && frames < 40_000)
            {
                // These waiting frames go only into the waiting totals: they are not timed, and
                // neither frames nor sinceCrash advances.
                if (!run.gameIsOn && run.gameLife > 0)
                {
                    d.Up();
                    for (int w = 0; w < 20; w++)
                    {
                        long b0 = GC.GetAllocatedBytesForCurrentThread();
                        d.Host.RunFrame();
                        waitingBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                        waitingFrames++;
                    }
                    d.Click("Play");
                    turnFrames = 0;
                }
                // The old value is compared, so frames 0 to 1500 dodge and the next one heads for
                // a block.
                Steer(d, run, turnFrames++ > TurnFrames);
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                d.Host.RunFrame();
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
                double us = sw.Elapsed.TotalMicroseconds;
                all.Add(us);
                int now = d.Scene.Objects.Count;
                // A changed life count marks the crash frame as 0, so its bytes land in
                // resetBytes[0].
                if (run.gameLife != life) { life = run.gameLife; sinceCrash = 0; resets++; }
                if (sinceCrash < resetBytes.Length) resetBytes[sinceCrash] += bytes;
                if (sinceCrash < 30) worstReset = Math.Max(worstReset, us);
                else if (now == objects && run.gameIsOn) { steady.Add(us); steadyBytes += bytes; }
                // Adding one to int.MaxValue would wrap to a negative number, which would pass
                // both "less than" tests above.
                sinceCrash = sinceCrash == int.MaxValue ? sinceCrash : sinceCrash + 1;
                objects = now;
            }
        }
        if (quiet) return;
        steady.Sort();
        all.Sort();
        Console.WriteLine($"tournament turns, {tournaments} tournaments of 4, {all.Count} frames ({steady.Count} steady):");
        Console.WriteLine($"  steady frame: median {steady[steady.Count / 2],7:F1} us, 99th percentile {steady[steady.Count * 99 / 100],7:F1} us, mean {steady.Average(),7:F1} us, {steadyBytes / (double)steady.Count:F1} B/frame");
        Console.WriteLine($"  every frame:  median {all[all.Count / 2],7:F1} us, mean {all.Average(),7:F1} us, slowest {all[^1] / 1000,6:F2} ms");
        Console.WriteLine($"  reset between turns ({resets} crashes, the crash frame and the 29 after it): slowest frame {worstReset / 1000,6:F2} ms");
        // Math.Max(1, ...) keeps the averages at 0 instead of NaN when there was no crash or no
        // waiting frame.
        Console.WriteLine($"  allocated per reset, the crash frame and the 5 frames of the next turn after it: {string.Join(", ", resetBytes.Select(b => $"{b / (double)Math.Max(1, resets):F0}"))} B; the 20 waiting frames between: {waitingBytes / (double)Math.Max(1, waitingFrames):F1} B/frame");
    }

    static bool wiggle;

    /// <summary>A finger towards the middle of the nearest row's widest gap, or into its first block.</summary>
    static void Steer(HeadlessDriver d, PlayerTorneo run, bool crash)
    {
        var me = run.transform.position;
        float rowZ = float.MaxValue;
        foreach (var go in d.Scene.Objects)
        {
            if (go.tag != "Bloc" || !go.IsAlive() || !go.activeInHierarchy) continue;
            float z = go.transform.position.Z;
            // A row stays the target until its centre is a full unit behind the avatar.
            if (z + 0.5f > me.Z - 0.5f && z < rowZ) rowZ = z;
        }
        float target = me.X;
        if (rowZ < float.MaxValue)
        {
            Span<bool> blocked = stackalloc bool[12];
            foreach (var go in d.Scene.Objects)
            {
                if (go.tag != "Bloc" || !go.IsAlive() || MathF.Abs(go.transform.position.Z - rowZ) > 0.1f) continue;
                float half = go.transform.lossyScale.X / 2f, x0 = go.transform.position.X;
                for (int c = 0; c < 12; c++)
                {
                    float x = -2.75f + c * 0.5f;
                    // The 0.2 margin widens each block: one of width 1 at x 0 covers centres
                    // within 0.7, so columns 5 and 6 (-0.25 and 0.25).
                    if (x > x0 - half - 0.2f && x < x0 + half + 0.2f) blocked[c] = true;
                }
            }
            float best = float.MaxValue;
            for (int c = 0; c < 12;)
            {
                // Dodging collects runs of free columns, crashing runs of blocked ones.
                if (blocked[c] == !crash) { c++; continue; }
                int e = c;
                while (e < 12 && blocked[e] != !crash) e++;
                // The middle of columns c to e - 1: for 4 to 7, -2.75 + 11 * 0.25 = 0.
                float mid = Math.Clamp(-2.75f + (c + e - 1) * 0.25f, -2.5f, 2.5f);
                // The run with its middle nearest the avatar wins, whatever its width; a gap needs
                // two columns. If none qualifies, the target stays at the avatar's own x.
                if ((crash || e - c >= 2) && MathF.Abs(mid - me.X) < best) { best = MathF.Abs(mid - me.X); target = mid; }
                c = e;
            }
        }
        var cam = d.Scene.mainCamera!;
        var p = cam.WorldToScreenPoint(cam.transform.position + cam.transform.forward * 10f + System.Numerics.Vector3.UnitX * target);
        // Shifting by half a pixel either way makes successive positions differ even when the
        // target stands still.
        wiggle = !wiggle;
        d.Move(new System.Numerics.Vector2(p.X + (wiggle ? 0.5f : -0.5f), d.Platform.ScreenHeight * 0.3f));
    }

    static void Setup(HeadlessDriver d, string mode)
    {
        d.Click("4 Players");
        for (int k = 1; k <= 4; k++)
        {
            d.Tap(d.Scene.Find("FourPlayerPanel")!.transform.Find("Name" + k)!.gameObject);
            d.Type("Player " + k);
            // Runs a frame between typing the name and confirming it.
            d.Step();
            d.Click("Confirm" + k);
        }
        d.Click("Next");
        d.Click(mode);
        d.Click("Play");
    }
}
