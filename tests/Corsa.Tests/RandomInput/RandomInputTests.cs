/*
 * Plays each catalogued scene through a Monkey built from the scene's name and a seed, then calls
 * its EndsAndRestarts. The theory has one case per scene and goes through the fixed seeds; the
 * soak counts seeds up from 1000 until its time is over and gathers failures instead of stopping
 * at the first. Both take their scenes from SceneNames, which starts a short-lived headless host
 * just to read the names.
 */
using System.Diagnostics;
using Corsa.Engine.Hosting;
using Corsa.Hosting;
using Xunit.Abstractions;

namespace Corsa.Tests.RandomInput;

/// <summary>Random input over every scene the game ships (whatever the scene catalogue holds when the test
/// runs), from fixed seeds. Set CORSA_SOAK_MINUTES to soak: the same over ever new seeds for that long.</summary>
[Collection("Game")]
public class RandomInputTests(ITestOutputHelper output)
{
    const int FramesPerRun = 4000;
    static readonly int[] Seeds = [1, 2, 3];

    static List<string> SceneNames()
    {
        using var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false });
        SceneCatalog.RegisterAll(d.Host.Scenes);
        // The names are copied into a list before the driver is disposed on return.
        return [.. d.Host.Scenes.Names];
    }

    public static TheoryData<string> Scenes() => [.. SceneNames()];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void RandomInputBreaksNothing(string scene)
    {
        foreach (var seed in Seeds)
        {
            using var monkey = new Monkey(scene, seed);
            monkey.Play(FramesPerRun);
            monkey.EndsAndRestarts();
        }
    }

    [SkippableFact]
    public void Soak()
    {
        var minutes = Environment.GetEnvironmentVariable("CORSA_SOAK_MINUTES");
        Skip.If(string.IsNullOrEmpty(minutes), "set CORSA_SOAK_MINUTES to soak");
        var until = Stopwatch.StartNew();
        var limit = TimeSpan.FromMinutes(double.Parse(minutes, System.Globalization.CultureInfo.InvariantCulture));
        var scenes = SceneNames();
        long frames = 0;
        int runs = 0, ended = 0;
        var failures = new List<string>();
        var file = Environment.GetEnvironmentVariable("CORSA_SOAK_LOG");
        void Say(string line)
        {
            output.WriteLine(line);
            if (!string.IsNullOrEmpty(file)) File.AppendAllText(file, line + "\n");
        }
        // The clock is read only between seeds, so a seed once begun goes through every scene and
        // the soak can outlast its limit.
        for (int seed = 1000; until.Elapsed < limit; seed++)
        {
            foreach (var scene in scenes)
            {
                using var monkey = new Monkey(scene, seed);
                try
                {
                    monkey.Play(20_000);
                    monkey.EndsAndRestarts();
                }
                catch (Xunit.Sdk.XunitException e)
                {
                    // Only xunit's own exceptions are gathered; any other kind ends the soak at
                    // once.
                    failures.Add(e.Message);
                    Say("soak: FAILED " + e.Message);
                }
                // Reached after a gathered failure too, so the totals include the failed run.
                frames += monkey.Frames;
                ended += monkey.RunsEnded;
                runs++;
            }
            Say($"soak: seed {seed} done, {runs} runs, {frames} frames, {ended} game overs, {failures.Count} failures, {until.Elapsed:hh\\:mm\\:ss}");
        }
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }
}
