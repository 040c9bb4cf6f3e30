using System.Diagnostics;
using Corsa.Engine.Hosting;
using Corsa.Game.Progress;
using Corsa.Game.Run;
using Corsa.Game.Scenes;
using Corsa.Game.Shell;

namespace Corsa.Bench;

/// <summary>The first level's own menus, played headless through their buttons: every frame of a click is timed
/// (the press and the release, one of which opens the panel), and so are the steady frames of each panel shown.
/// The first opening of the shop builds its list; that is the frame to watch.</summary>
public static class PanelRun
{
    static readonly (string click, string what)[] Steps =
    {
        ("Shop", "shop, first opening (builds the list)"), ("Back", "back to the start panel"),
        ("Levels", "level panel"), ("Back", "back"), ("Credits", "credits"), ("Back", "back"),
        ("Shop", "shop again"), ("Nova", "no-money panel"), ("OK", "its OK"), ("Back", "back"),
        ("Play", "Play"), ("PauseButton", "pause panel"), ("Resume", "resume"),
    };

    public static void Report(bool quiet = false)
    {
        PlayerScript.current = null;
        ScoreScript.current = null;
        CheckCollision.current = null;
        SceneFader.current = null;
        ShopScript.current = null;
        using var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false }, frameTime: 1f / 60f);
        d.Host.Store.SetInt("highCoin", 300);
        GameScenes.RegisterAll(d.Host.Scenes);
        d.Host.Start("Level1");
        d.Step(90);
        var sw = new Stopwatch();
        double Frame()
        {
            sw.Restart();
            d.Host.RunFrame();
            sw.Stop();
            return sw.Elapsed.TotalMilliseconds;
        }
        if (!quiet) Console.WriteLine("level 1 panels (headless): the two frames of each click, then 120 steady frames");
        foreach (var (click, what) in Steps)
        {
            var at = d.ScreenRectOf(d.FindButton(click).gameObject).center;
            d.Down(at);
            double press = Frame();
            d.Up(at);
            double release = Frame();
            double worst = 0, sum = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) { double ms = Frame(); worst = Math.Max(worst, ms); sum += ms; }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!quiet)
                Console.WriteLine($"  {what,-38} click frames {press,6:F3} / {release,6:F3} ms; steady mean {sum / 120,6:F3} ms, worst {worst,6:F3} ms, {bytes / 120.0,5:F1} B/frame");
        }
    }
}
