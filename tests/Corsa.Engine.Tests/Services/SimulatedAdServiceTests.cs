/*
 * Tests the simulated ad provider from the side of a game that shows rewarded videos. Controller
 * registers as a receiver in Start and writes down each callback with its frame number; the tests
 * call ShowRewardedVideo, step the driver and compare that record with the expected messages. The
 * overlay of the video lives among the host's persistent objects and not in the scene, which lets
 * a video outlast a scene change. Callbacks must arrive on a later frame than the request, in a
 * fixed order, with one finish for each request that is still listened to.
 */
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.Services;

public class SimulatedAdServiceTests
{
    /// <summary>A run controller's side of the ads: registers, initialises, asks for videos, writes down what it hears.</summary>
    sealed class Controller : Behaviour, IAdReceiver
    {
        public readonly List<string> heard = new();
        /// <summary>
        /// Runs parallel to heard: entry i is the frame on which message i arrived, so a test that
        /// reads frames by index clears both lists together.
        /// </summary>
        public readonly List<long> frames = new();
        public bool insideShow;
        /// <summary>
        /// Counts callbacks that arrive while Ads.Show is still on the stack. It must stay 0,
        /// because a game may not have finished its own bookkeeping at that point.
        /// </summary>
        public int heardInsideShow;

        protected internal override void Start()
        {
            // Registering comes before initialising, so that the ready message cannot be missed.
            Ads.AddListener(this);
            Ads.Initialize("1234567", false);
        }

        public void ShowRewardedVideo()
        {
            insideShow = true;
            Ads.Show("rewardedVideo");
            insideShow = false;
        }

        /// <summary>
        /// Every callback goes through here, which keeps the two lists in step and catches calls
        /// made from within Show.
        /// </summary>
        void Hear(string what)
        {
            if (insideShow) heardInsideShow++;
            heard.Add(what);
            frames.Add(Time.frameCount);
        }

        public void OnAdReady(string placementId) => Hear("ready " + placementId);
        public void OnAdStarted(string placementId) => Hear("started " + placementId);
        public void OnAdError(string message) => Hear("error " + message);
        public void OnAdFinished(string placementId, ShowResult result) => Hear($"finished {placementId} {result}");

        /// <summary>
        /// Counts finishes of any result, so Skipped and Failed are included.
        /// </summary>
        public int Finished => heard.Count(h => h.StartsWith("finished", StringComparison.Ordinal));
    }

    /// <summary>
    /// RethrowComponentErrors makes an exception in a component fail the test instead of only being
    /// recorded. A frame lasts 0.02 s, so 50 frames make a second.
    /// </summary>
    static HeadlessDriver Level(int width = 540, int height = 960)
    {
        var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true }, width, height, frameTime: 0.02f);
        d.Host.Scenes.Register("Level", s => s.Create("Controller").AddComponent<Controller>());
        d.Host.Start("Level");
        return d;
    }

    static Controller ControllerOf(HeadlessDriver d) => d.Scene.Find("Controller")!.GetComponent<Controller>()!;
    static SimulatedAdService Ads(HeadlessDriver d) => (SimulatedAdService)d.Host.Ads;

    /// <summary>
    /// Gives null until the overlay has been made. It is found by name even while inactive, which
    /// lets tests check that it is hidden.
    /// </summary>
    static GameObject? Overlay(HeadlessDriver d) => d.Host.Persistent.Objects.FirstOrDefault(o => o.name == "AdOverlay");
    static string Countdown(HeadlessDriver d) => d.Host.Persistent.Find("AdOverlay/AdCountdown")!.GetComponent<Text>()!.text;

    [Fact]
    public void InitialisingTellsEveryReceiverOnTheNextFrameThatTheVideoIsReady()
    {
        using var d = Level();
        var c = ControllerOf(d);
        // Start has only asked for initialisation; the answer has to wait for the first frame.
        Assert.Empty(c.heard);
        d.Step();
        Assert.Equal(new[] { "ready rewardedVideo" }, c.heard);
        Assert.Equal(new[] { 1L }, c.frames);
        Assert.DoesNotContain(d.Host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void AVideoWatchedToItsEndFinishesAfterFiveRealSecondsWithACountdown()
    {
        using var d = Level();
        var c = ControllerOf(d);
        d.Step();
        // Drops the ready message, so that index 0 below is the start of the video and index 1 its
        // end.
        c.heard.Clear();
        c.frames.Clear();
        c.ShowRewardedVideo();
        long shownAt = d.Frame;

        Assert.True(d.Host.Ads.IsShowing);
        var overlay = Overlay(d)!;
        Assert.True(overlay.activeInHierarchy);
        Assert.True(overlay.GetComponent<Canvas>()!.sortingOrder > 1000);
        Assert.Equal("Rewarded video", d.Host.Persistent.Find("AdOverlay/AdTitle")!.GetComponent<Text>()!.text);
        Assert.True(d.Host.Persistent.Find("AdOverlay/AdBackdrop")!.GetComponent<Image>()!.raycastTarget);

        var countdownText = d.Host.Persistent.Find("AdOverlay/AdCountdown")!.GetComponent<Text>()!;
        // Begins with the text shown at once, and the loop adds a value only when it changes, so
        // the list ends up as the sequence a player sees.
        var countdown = new List<string> { countdownText.text };
        var ball = d.Host.Persistent.Find("AdOverlay/AdVideo/AdBall")!.rectTransform;
        var ballPlaces = new HashSet<System.Numerics.Vector2>();
        Assert.True(d.StepUntil(() =>
        {
            if (countdown[^1] != countdownText.text) countdown.Add(countdownText.text);
            // A set keeps distinct positions only, so its size tells whether the ball really
            // moves.
            ballPlaces.Add(ball.anchoredPosition);
            return c.Finished > 0;
        }, 400), "waited 400 frames for the video to finish");

        Assert.Equal(new[] { "started rewardedVideo", "finished rewardedVideo Finished" }, c.heard);
        // The start is reported on the frame after the request, although the overlay is up
        // immediately.
        Assert.Equal(shownAt + 1, c.frames[0]);
        // 5 s of real time at 0.02 s a frame.
        Assert.InRange(c.frames[1] - shownAt, 250, 251);
        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, countdown);
        Assert.True(ballPlaces.Count > 100, "the video does not move");
        Assert.False(d.Host.Ads.IsShowing);
        Assert.False(overlay.activeInHierarchy);

        // Another 300 frames are longer than a whole video, time enough for a second finish to
        // show up if one were pending.
        d.Step(300);
        Assert.Equal(1, c.Finished);
        Assert.Equal(0, c.heardInsideShow);
    }

    /// <summary>Frames on which real time runs five times faster than game time.</summary>
    sealed class SplitClockPlatform : IPlatform
    {
        public bool IsHeadless => true;
        public int ScreenWidth => 540;
        public int ScreenHeight => 960;
        public float NominalFrameTime => 0.01f;
        public bool CloseRequested => false;
        /// <summary>
        /// Game time advances by 0.01 s and real time by 0.05 s, so the two clocks give clearly
        /// different frame counts for the same video.
        /// </summary>
        public FrameTiming BeginFrame() => new(0.01f, 0.05f);
        public void ReadInput(InputSnapshot snapshot) { }
        public void ActOnKeys(InputSnapshot keys) { }
        public void Render(GameHost host) { }
        public IAudioOutput Audio { get; } = new RecordingAudioOutput();
        public bool TakeScreenshot(string path) => false;
        public void Dispose() { }
    }

    [Fact]
    public void TheVideoRunsOnRealTimeNotGameTime()
    {
        using var host = new GameHost(new SplitClockPlatform(), new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true });
        host.Scenes.Register("Level", s => s.Create("Controller").AddComponent<Controller>());
        host.Start("Level");
        var c = host.ActiveScene!.Find("Controller")!.GetComponent<Controller>()!;
        c.ShowRewardedVideo();
        int frames = 0;
        // The limit lies above the 500 frames that game time would need, so a video on the wrong
        // clock would still end and then fail the range check with its count.
        while (c.Finished == 0 && frames < 1000) { host.RunFrame(); frames++; }
        Assert.Equal("finished rewardedVideo Finished", c.heard[^1]);
        // Five real seconds at 0.05 s a frame are 100 frames.
        Assert.InRange(frames, 100, 101);
    }

    /// <summary>
    /// Portrait, landscape and a small screen, since the skip button has to be within reach in each
    /// layout.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(320, 480)]
    public void PressingSkipClosesTheVideoAndReportsItSkipped(int width, int height)
    {
        using var d = Level(width, height);
        var c = ControllerOf(d);
        d.Step();
        c.heard.Clear();
        c.ShowRewardedVideo();
        d.Step(60);
        // 60 frames are 1.2 s, which leaves 3.8 s; the countdown rounds up and shows 4.
        Assert.Equal("4", Countdown(d));

        d.Click("Skip");
        Assert.Equal(new[] { "started rewardedVideo", "finished rewardedVideo Skipped" }, c.heard);
        Assert.False(d.Host.Ads.IsShowing);
        Assert.False(Overlay(d)!.activeInHierarchy);
        // Steps well past the moment the video would have ended by itself, to show that skipping
        // cancelled that finish.
        d.Step(400);
        Assert.Equal(1, c.Finished);

        // The overlay is made once and serves the next request afresh.
        c.ShowRewardedVideo();
        d.Step();
        Assert.Equal("5", Countdown(d));
        Assert.Single(d.Host.Persistent.Objects, o => o.name == "AdOverlay");
    }

    [Fact]
    public void TheVideoCoversTheGameSoItsButtonsCannotBePressed()
    {
        // Built by hand and not through Level, because this scene also needs a button under the
        // video.
        var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true }, frameTime: 0.02f);
        using var _ = d;
        int restarts = 0;
        d.Host.Scenes.Register("Level", s =>
        {
            s.Create("Controller").AddComponent<Controller>();
            var canvas = s.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            var restart = s.CreateUI("Restart", canvas.transform);
            // The button fills the canvas, so any tap that got past the video would count as a
            // restart.
            restart.rectTransform.Stretch();
            restart.AddComponent<Image>();
            restart.AddComponent<Button>().onClick.AddListener(() => restarts++);
        });
        d.Host.Start("Level");
        var c = ControllerOf(d);
        d.Step();
        c.ShowRewardedVideo();
        d.Step();
        // The centre, two opposite corners and a spot near the top edge, to find gaps in the
        // cover.
        foreach (var at in new[] { d.At(0.5f, 0.5f), d.At(0.05f, 0.05f), d.At(0.95f, 0.95f), d.At(0.5f, 0.97f) })
            d.Tap(at);
        Assert.Equal(0, restarts);
        // FindButton refuses a button that is covered, so the helper agrees with the taps.
        Assert.Throws<InvalidOperationException>(() => d.FindButton("Restart"));
        Assert.True(d.Host.Ads.IsShowing);

        d.Click("Skip");
        // The same button works once the video is gone, which shows that the cover alone had
        // blocked it.
        d.Click("Restart");
        Assert.Equal(1, restarts);
    }

    [Fact]
    public void AnOfflineProviderFailsEveryRequestOnTheNextFrame()
    {
        using var d = Level();
        var c = ControllerOf(d);
        // Set after the level has started and before the request, so it is the showing that fails
        // and not the registration.
        Ads(d).Offline = true;
        d.Step();
        c.heard.Clear();
        c.ShowRewardedVideo();
        Assert.Empty(c.heard);
        Assert.False(d.Host.Ads.IsShowing);
        // The overlay may not have been made at all, and that counts as hidden too.
        Assert.False(Overlay(d)?.activeInHierarchy ?? false);
        d.Step();
        // A failure comes as two messages, the reason and then a finish with Failed, so a game
        // that waits only for the finish is still released.
        Assert.Equal(new[] { "error The ad provider is offline", "finished rewardedVideo Failed" }, c.heard);
        d.Step(400);
        Assert.Equal(1, c.Finished);
        Assert.Equal(0, c.heardInsideShow);
    }

    [Fact]
    public void AShowWhileAVideoIsOnScreenFailsAndTheFirstStillEnds()
    {
        using var d = Level();
        var c = ControllerOf(d);
        d.Step();
        c.heard.Clear();
        c.ShowRewardedVideo();
        d.Step(10);
        c.ShowRewardedVideo();
        d.Step();
        // The refusal is delivered on the next frame like any other answer and leaves the running
        // video alone.
        Assert.Equal(new[] { "started rewardedVideo", "error A video is already showing", "finished rewardedVideo Failed" }, c.heard);
        Assert.True(d.Host.Ads.IsShowing);
        // The refused request already counts as one finish, so the second is the first video
        // reaching its end.
        Assert.True(d.StepUntil(() => c.Finished == 2, 400), "waited 400 frames for: c.Finished == 2");
        Assert.Equal("finished rewardedVideo Finished", c.heard[^1]);
        d.Step(300);
        Assert.Equal(2, c.Finished);
        Assert.Equal(0, c.heardInsideShow);
    }

    [Fact]
    public void ReceiversOfScenesLeftOrDestroyedHearNothing()
    {
        using var d = Level();
        var first = ControllerOf(d);
        d.Step();
        var other = d.Scene.Create("Other").AddComponent<Controller>();
        d.Step(2);
        other.heard.Clear();
        // Destroying the object must also end its registration; other was cleared just before, so
        // anything it hears from now on is a mistake.
        first.Destroy(other.gameObject);
        d.Step();

        first.ShowRewardedVideo();
        // The scene is left before the request gets its first callback. The video goes on, and its
        // finish goes to the controller of the new scene.
        d.Host.Scenes.LoadScene("Level");
        d.Step();
        var second = ControllerOf(d);
        Assert.NotSame(first, second);
        Assert.True(d.StepUntil(() => second.Finished > 0, 400), "waited 400 frames for: second.Finished > 0");

        Assert.DoesNotContain(first.heard, h => h.StartsWith("finished", StringComparison.Ordinal));
        Assert.Empty(other.heard);
        Assert.Equal("finished rewardedVideo Finished", second.heard[^1]);
    }

    [Fact]
    public void AReceiverThatFailsDoesNotKeepTheOthersFromHearing()
    {
        // RethrowComponentErrors is not set here, because the exception is meant to be collected
        // in ComponentErrors and not to stop the step.
        var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false }, frameTime: 0.02f);
        using var _ = d;
        d.Host.Scenes.Register("Level", s => s.Create("Controller").AddComponent<Controller>());
        d.Host.Start("Level");
        var c = ControllerOf(d);
        d.Host.Ads.AddListener(new Throwing());
        d.Host.Ads.AddListener(c);              // already there: heard once, not twice
        d.Step();
        Assert.Equal(new[] { "ready rewardedVideo" }, c.heard);
        // One error for one failing callback, while the controller still got its message.
        Assert.Single(d.Host.ComponentErrors);
    }

    sealed class Throwing : IAdReceiver
    {
        public void OnAdReady(string placementId) => throw new InvalidOperationException("boom");
        public void OnAdStarted(string placementId) { }
        public void OnAdError(string message) { }
        public void OnAdFinished(string placementId, ShowResult result) { }
    }

    [Fact]
    public void FramesOfARunningVideoAllocateNothing()
    {
        using var d = Level();
        var c = ControllerOf(d);
        d.Step();
        c.ShowRewardedVideo();
        // The start message and the making of the overlay fall before the measurement.
        d.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 150 frames are 3 s, so the measured stretch includes several changes of the countdown
        // text and still ends before the video does at 5 s.
        d.Step(150);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the video was running throughout, as idle frames would make the zero
        // meaningless.
        Assert.True(d.Host.Ads.IsShowing);
    }
}
