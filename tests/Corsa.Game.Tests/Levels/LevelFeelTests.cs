/*
 * Plays real levels and checks the visible and audible effects by reading component state, draw
 * lists and sound counts. Each test opens its own session and presses Play; where a run must reach
 * a score, a coin or a crash, a pilot flies it until a condition holds. A counted number of frames
 * is then stepped, because the effects are short and a check made too early or too late would miss
 * them. Some flight conditions also sample state on the way.
 */
using System.Numerics;
using Corsa.Game.Feel;
using Corsa.Game.Progress;

namespace Corsa.Game.Tests.Levels;

/// <summary>What shows the player that the game reacts: the rolling ball, the shake, the flash, the pops, the
/// floating coins, the counting purse and the flashing best, in the real levels.</summary>
[Collection("Game")]
public sealed class LevelFeelTests
{
    [Fact]
    public void TheBallRollsByTheDistanceItCoversAndItsSeamsVanishWithItAtACrash()
    {
        using var s = new LevelSession(1);
        var seams = s.Player.transform.Find("Seams")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(Quaternion.Identity, s.Player.transform.rotation);
        s.Play();
        var pilot = new Pilot(s) { CrashAt = 2 };
        Assert.True(pilot.Fly(() => s.Position.Z > 10f, 2000));
        // 10 units of track turn a ball of radius 0.45 some 22 radians: the ball has turned, and keeps its size.
        var r = s.Player.transform.rotation;
        Assert.NotEqual(Quaternion.Identity, r);
        // A rotation built up frame by frame has to stay a unit quaternion, or it would no longer
        // be a pure turn.
        Assert.Equal(1f, r.Length(), 3);
        Assert.True(seams.enabled);
        // Compared across a single frame, so the ball must still be rolling at this point and not
        // merely have turned once.
        var before = s.Player.transform.rotation;
        s.D.Step();
        Assert.NotEqual(before, s.Player.transform.rotation);

        Assert.True(pilot.Fly(() => !s.Run.gameIsOn, 6000));
        s.D.Step(2);
        Assert.False(s.Player.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(seams.enabled, "the seams go with the ball");
    }

    [Fact]
    public void ACrashShakesTheCameraWhichThenSettlesWhereItFollows()
    {
        using var s = new LevelSession(1);
        var cam = s.Scene.mainCamera!.transform;
        var shake = cam.GetComponent<CameraShake>()!;
        s.Play();
        var pilot = new Pilot(s) { CrashAt = 1 };
        Assert.True(pilot.Fly(() => !s.Run.gameIsOn, 6000));
        s.D.Step();
        Assert.True(shake.Shaking);
        var positions = new List<Vector3>();
        // Sampled on every frame, since two readings alone could coincide in the middle of a
        // shake.
        for (int i = 0; i < 10; i++) { s.D.Step(); positions.Add(cam.position); }
        Assert.True(positions.Distinct().Count() > 5, "the camera moves while it shakes");
        s.D.Step(40);
        Assert.False(shake.Shaking);
        // The ball has stopped by now, so the following camera has nothing left to chase and its
        // position must be exactly equal five frames later.
        var rest = cam.position;
        s.D.Step(5);
        Assert.Equal(rest, cam.position);
        // Where the follow keeps it: centred on the track, at its height, its distance behind the ball.
        Assert.Equal(0f, rest.X, 3);
        Assert.Equal(Scenes.Level.CameraStart.Y, rest.Y, 3);
    }

    [Fact]
    public void GatesPopTheScoreEveryTenthFlashesWithAWhooshAndCoinsFloatUpAsPlusOne()
    {
        using var s = new LevelSession(1);
        var audio = s.D.Platform.Audio;
        var flash = s.Scene.Find("Canvas/SpeedFlash")!.GetComponent<SpeedFlash>()!;
        var flashImage = flash.GetComponent<Image>()!;
        var popups = s.Player.GetComponent<CoinPopups>()!;
        s.Play();
        var pop = s.Object("Canvas/GameLabels/ScoreBacking/Score").GetComponent<LabelPop>()!;
        var pilot = new Pilot(s) { SeekCoins = true };
        // A popup may be gone by the time a flight ends, so both flights sample for one as they go
        // and the result is asserted at the end.
        bool floated = false;
        Assert.True(pilot.Fly(() =>
        {
            floated |= popups.Showing > 0;
            return s.Score.score >= 1;
        }, 3000));
        // One more frame lets the label react to the score that ended the flight; twenty more
        // bring it back to its normal size.
        s.D.Step();
        Assert.True(pop.Pops >= 1);
        Assert.True(pop.transform.localScale.X > 1.05f, "the score swells as it changes");
        s.D.Step(20);
        Assert.Equal(1f, pop.transform.localScale.X, 3);

        // The flight stopped at the first point, well short of ten, so no flash may have been
        // counted yet.
        Assert.Equal(0, flash.Flashes);
        Assert.False(flashImage.enabled, "no flash before the first speed-up");
        Assert.True(pilot.Fly(() =>
        {
            floated |= popups.Showing > 0;
            return s.Score.score >= 10;
        }, 20000));
        s.D.Step();
        Assert.Equal(1, flash.Flashes);
        Assert.True(flashImage.enabled && flashImage.color.a > 0.1f);
        Assert.Equal(1, audio.OneShots("speedup"));
        s.D.Step(30);
        Assert.False(flashImage.enabled, "the flash has faded");

        Assert.True(floated, "a coin's +1 floated up");
        Assert.True(s.Coins.coin > 0);
        s.D.Step(60);
        Assert.Equal(0, popups.Showing);
    }

    [Fact]
    public void AtGameOverThePurseCountsUpToItsTotalAndABeatenBestFlashesOnce()
    {
        // Starts with 40 coins in the purse and a best of 2 for this level, low enough for the run
        // below to beat.
        using var s = new LevelSession(2, store => { store.SetInt(ProgressKeys.HighCoin, 40); store.SetInt(ProgressKeys.HighScore2, 2); });
        var audio = s.D.Platform.Audio;
        s.Play();
        var pilot = new Pilot(s) { SeekCoins = true, CrashAt = 4 };
        Assert.True(pilot.Fly(() => !s.Run.gameIsOn, 8000));
        int run = s.Coins.coin;
        int total = 40 + run;
        Assert.True(run > 0, "the pilot took coins");
        var purse = s.Object("Canvas/GameOverPanel/Results/Purse").GetComponent<Text>()!;
        var count = s.Object("Canvas/GameOverPanel/Results/PurseCount").GetComponent<CountUp>()!;
        // The game's own label has the total at once; the count starts from the purse before the run.
        Assert.Equal(total.ToString(), purse.text);
        s.D.Step();
        // One frame on, the count must not have finished: with 5 coins from the run the total is
        // 45, and 40 to 44 is accepted.
        Assert.InRange(count.Showing, 40, total - 1);
        s.D.Step(60);
        Assert.Equal(total, count.Showing);
        Assert.Equal(total.ToString(), count.GetComponent<Text>()!.text);

        Assert.True(s.Object("Canvas/GameOverPanel/Results/NewBest").activeSelf);
        Assert.Equal(1, audio.OneShots("best"));
    }

    [Fact]
    public void ARunThatDoesNotBeatTheBestShowsNoNewBest()
    {
        // A best of 50 is far out of reach of a run that crashes this early.
        using var s = new LevelSession(1, store => store.SetInt(ProgressKeys.HighScore1, 50));
        s.Play();
        var pilot = new Pilot(s) { CrashAt = 1 };
        Assert.True(pilot.Fly(() => !s.Run.gameIsOn, 6000));
        s.D.Step(5);
        // The object may be absent or merely inactive; both count as not shown.
        Assert.False(s.Scene.Find("Canvas/GameOverPanel/Results/NewBest")?.activeSelf ?? false);
        Assert.Equal(0, s.D.Platform.Audio.OneShots("best"));
    }

    [Fact]
    public void TheGameOverPanelFadesInAndItsButtonsWorkFromTheFirstFrame()
    {
        using var s = new LevelSession(1);
        s.Play();
        var pilot = new Pilot(s) { CrashAt = 1 };
        Assert.True(pilot.Fly(() => !s.Run.gameIsOn, 6000));
        var panel = s.Object("Canvas/GameOverPanel");
        pilot.Lift();
        var group = panel.GetComponent<CanvasGroup>()!;
        // The panel must be partly visible already but not yet opaque, which proves the click
        // below lands during the fade.
        Assert.InRange(group.alpha, 0.01f, 0.6f);
        Assert.True(panel.GetComponent<PanelEntrance>()!.Entering);
        s.D.Click("Restart");
        Assert.True(group.alpha < 1f, "pressed while it still fades in");
        Assert.True(s.D.StepUntil(() => s.Scene.Find("Canvas/GameOverPanel") is null, 200), "the restart reloads the level");
    }
    [Fact]
    public void AHiddenPanelFadesAwayOnThePictureOnlyAndItsButtonsCannotBePressedMeanwhile()
    {
        using var s = new LevelSession(1);
        var ui = s.Host.Ui;
        int w = s.D.Platform.ScreenWidth, h = s.D.Platform.ScreenHeight;
        s.Play();
        s.D.Step(40);
        s.D.Click("PauseButton");
        s.D.Wait(0.4f);
        var panel = s.Object("Canvas/PausePanel");
        // The button, its graphic and its place on screen are taken while the panel is open,
        // because they are needed after it is hidden.
        var resume = s.D.FindButton("Resume");
        var face = resume.Graphic!;
        var where = s.D.ScreenRectOf(resume.gameObject).center;
        Assert.Empty(ui.BuildFadingList(w, h));
        Assert.False(panel.GetComponent<FadeOut>()!.Fading);

        s.D.Click("Resume");
        // The panel is inactive at once; what fades from here on is only its picture.
        Assert.False(panel.activeSelf);
        Assert.True(s.Run.gameIsOn);
        long hiddenFrame = s.D.Frame;
        // The first upper bound is 1.011 - 0.01 = 1.001, so a fade may start at full alpha; after
        // that each frame must be at least 0.01 fainter than the one before.
        float last = 1.011f;
        bool tapped = false;
        for (int frame = 0; frame < 30; frame++)
        {
            var fading = ui.BuildFadingList(w, h);
            int at = fading.FindIndex(d => ReferenceEquals(d.graphic, face));
            // The fade is over once the button's graphic has left the list.
            if (at < 0) break;
            float alpha = fading[at].color.a;
            Assert.InRange(alpha, 0.001f, last - 0.01f);
            last = alpha;
            // Only the picture has it: the draw list, hit testing and presses go straight past.
            Assert.DoesNotContain(ui.BuildDrawList(w, h), d => ReferenceEquals(d.graphic, face));
            Assert.NotSame(face, ui.RaycastAt(where));
            // Taps once, when the fade is clearly under way. The tap takes the place of this
            // pass's step and so has to advance the frame itself, or the next alpha would not be
            // lower.
            if (!tapped && alpha < 0.9f)
            {
                s.D.Tap(where);
                tapped = true;
                Assert.False(panel.activeSelf, "a press on the fading Resume button reached it");
            }
            else s.D.Step();
        }
        // Without this, a fade that ended before the tap would let the test pass with the press
        // never tried.
        Assert.True(tapped, "tapped while it faded");
        // About 0.18 s of real time at 0.02 s a frame, then gone for good.
        Assert.InRange(s.D.Frame - hiddenFrame, 6, 14);
        Assert.False(panel.GetComponent<FadeOut>()!.Fading);
        s.D.Step();
        Assert.Empty(ui.BuildFadingList(w, h));
        Assert.True(s.Run.gameIsOn);

        // Shown again, it is drawn as usual and no ghost lingers.
        s.D.Click("PauseButton");
        s.D.Wait(0.4f);
        Assert.Contains(ui.BuildDrawList(w, h), d => ReferenceEquals(d.graphic, face));
        Assert.Empty(ui.BuildFadingList(w, h));
    }
    /// <summary>A column of coins taken one after another floats its "+1"s as a stack, each a line above the one
    /// after it, never one printed over another.</summary>
    [Fact]
    public void TheCoinsOfAColumnFloatTheirPopupsOneAboveTheOtherNeverOverEachOther()
    {
        using var s = new LevelSession(1);
        var popups = s.Player.GetComponent<CoinPopups>()!;
        s.Play();
        var pilot = new Pilot(s) { SeekCoins = true };
        // Counts pairs that were close enough to collide, so the test cannot pass merely because
        // no two popups ever met.
        int stacked = 0;
        // Holds the first collision only; the flight goes on and the message is reported at the
        // end.
        string? printedOver = null;
        Assert.True(pilot.Fly(() =>
        {
            // Labels at an alpha of 0.2 or less are left out, being too faint to count as printed
            // over another.
            var shown = popups.labels.Where(l => l.gameObject.activeInHierarchy && l.color.a > 0.2f).ToList();
            for (int i = 0; i < shown.Count; i++)
                for (int j = i + 1; j < shown.Count; j++)
                {
                    var a = s.D.ScreenRectOf(shown[i].gameObject);
                    var b = s.D.ScreenRectOf(shown[j].gameObject);
                    // A line of the label's type, in pixels, and about the width of "+10".
                    float line = a.height * shown[i].fontSize / 100f;
                    // Popups this far apart sideways cannot cover each other: with a line of 40
                    // pixels, pairs 60 or more apart are skipped.
                    if (MathF.Abs(a.center.X - b.center.X) >= 1.5f * line) continue;
                    stacked++;
                    // Allows a twentieth of a line for rounding: at 40 pixels a line, centres less
                    // than 38 apart count as overprinted.
                    if (MathF.Abs(a.center.Y - b.center.Y) < 0.95f * line)
                        printedOver ??= $"frame {s.Host.Time.frameCount}: {shown[i].text} at {a.center} and {shown[j].text} at {b.center}";
                }
            return s.Coins.coin >= 40;
        }, 20000));
        Assert.True(stacked > 0, "two popups floated together at some point");
        Assert.Null(printedOver);
    }
}
