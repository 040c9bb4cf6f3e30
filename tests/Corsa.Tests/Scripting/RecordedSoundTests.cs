using System.Globalization;
using Xunit.Abstractions;

namespace Corsa.Tests.Scripting;

/// <summary>
/// What the game really plays: the executable in a window, its sound going to a private PulseAudio null sink,
/// recorded with parec and measured with sox: music all through the run, mixed quietly, the effects over it,
/// and nothing clipping or popping.
/// </summary>
public sealed class RecordedSoundTests(ITestOutputHelper output) : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("corsa-sound-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    string P(string name) => Path.Combine(dir, name);

    static float Db(double v) => (float)(20 * Math.Log10(Math.Max(v, 1e-9)));

    [Fact]
    public void ARunPlaysItsMusicWithoutGapsUnderTheEffectsAndNothingClipsOrPops()
    {
        Assert.True(SoundServer.Missing() is null, SoundServer.Missing());
        using var sound = new SoundServer();
        File.WriteAllText(P("run.txt"), """
            frames 20
            click "Play"
            autopilot on
            wait 6
            autopilot off
            until #Player:PlayerScript.gameIsOn == false within 40
            wait 1
            """);
        var recorder = sound.Record(P("rec.raw"));
        (int Code, string Out, string Err) game;
        try
        {
            // The picture's edges are not what is measured here; without multisampling the game needs less of a
            // machine that other builds keep busy, and the sound it streams once a frame is not starved.
            game = CorsaProcess.RunInWindowWith(sound.Env, dir, "--data-dir", P("data"), "--scene", "Level1", "--script", "run.txt", "--no-antialias");
        }
        finally { SoundServer.StopRecording(recorder); }
        Assert.True(game.Code == 0, game.Err);
        Assert.DoesNotContain("No sound device", game.Out + game.Err);

        // sox measures the whole recording: its loudest sample is the crash, and even that stays under full scale.
        var stats = sound.Run("/usr/bin/sox", [.. SoundServer.RawFormat, P("rec.raw"), "-n", "stats"]);
        Assert.True(stats.Code == 0, stats.Err);
        output.WriteLine(stats.Err);
        float peakDb = StatOf(stats.Err, "Pk lev dB");
        Assert.InRange(peakDb, -20f, -1f);

        // The recording as mono floats, for measuring in steps of 20 ms.
        var mono = sound.Run("/usr/bin/sox", [.. SoundServer.RawFormat, P("rec.raw"), "-t", "f32", "-c", "1", P("mono.f32")]);
        Assert.True(mono.Code == 0, mono.Err);
        var bytes = File.ReadAllBytes(P("mono.f32"));
        var s = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, s, 0, s.Length * 4);
        const int Window = 44100 / 50;
        int windows = s.Length / Window;
        var rms = new double[windows];
        for (int w = 0; w < windows; w++)
        {
            double sum = 0;
            for (int i = w * Window; i < (w + 1) * Window; i++) sum += s[i] * s[i];
            rms[w] = Math.Sqrt(sum / Window);
        }

        // The music starts with the run (with the Play button's click), then plays through the six seconds of
        // autopilot without a silent moment. (The sink sends nothing while no one plays, so the recording starts
        // when the game opens its sound device.)
        int onset = -1;
        for (int w = 0; w + 10 < windows && onset < 0; w++)
        {
            bool sustained = true;
            for (int k = 0; k < 10; k++) sustained &= rms[w + k] > 0.002;
            if (sustained) onset = w;
        }
        Assert.True(onset >= 0, "the music was heard");
        int from = onset + 10, to = onset + 5 * 50;
        Assert.True(to < windows, $"the recording holds the run ({windows} windows, music from {onset})");
        // Silence is digital: a window of (near) zeros. The music's own quietest moments are far above it.
        const double Silent = 0.0018; // -55 dBFS
        double quietest = double.MaxValue, power = 0, maxStep = 0;
        int silent = 0, longestGap = 0, gap = 0, gapAt = -1;
        for (int w = from; w < to; w++)
        {
            power += rms[w] * rms[w];
            if (rms[w] < Silent)
            {
                silent++;
                if (++gap > longestGap) { longestGap = gap; gapAt = w; }
                continue;
            }
            gap = 0;
            quietest = Math.Min(quietest, rms[w]);
        }
        for (int i = from * Window + 1; i < to * Window; i++) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
        double level = Math.Sqrt(power / (to - from));
        output.WriteLine($"music from {onset * 0.02:0.00} s: level {Db(level):0.0} dBFS, quietest 20 ms {Db(quietest):0.0} dBFS, largest step {maxStep:0.000}, peak {peakDb:0.0} dBFS");
        // No gap in the music. A machine so loaded that the game's sound thread misses its turn can drop a moment
        // (a frame's worth) on the way to the sink; a gap of the game's own (music that stops, a stream that
        // runs dry) is longer and comes back.
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "?";
        Assert.True(longestGap * 20 <= 60 && silent <= 4,
            $"no gap in the music: {silent} silent 20 ms windows, the longest {longestGap * 20} ms ending {(gapAt - onset) * 0.02:0.00} s in (load {load})");
        // Quiet under the effects: the gate and coin sounds play at a fifth of full scale, about -14 dBFS at their peak.
        Assert.InRange(Db(level), -38f, -24f);
        // A pop is a jump between two samples far beyond what the music does.
        Assert.True(maxStep < 0.2, $"no pop in the music (largest step {maxStep:0.000})");
    }

    static float StatOf(string soxStats, string name)
    {
        foreach (var line in soxStats.Split('\n'))
            if (line.StartsWith(name, StringComparison.Ordinal))
                return float.Parse(line[name.Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture);
        throw new InvalidOperationException($"sox printed no '{name}'");
    }
}
