/*
 * Checks how an Animator drives an object's position, opacity and scale, with frame times chosen
 * so that the expected poses are simple numbers. Apart from the default-state test, each test
 * builds a Fixture, whose host runs one scene with a panel, its animator and a Play button; the
 * test then clicks or calls Play, steps frames and reads the pose back. Curve values apply on top
 * of the rest pose, position by adding and scale by multiplying. Time advances only as the driver
 * runs frames, and a click runs two of them.
 */
using System.Numerics;
using Corsa.Engine.Hosting;
using Corsa.Engine.Tests.UI;

namespace Corsa.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A start panel that slides 400 units up in one second and fades out, played by its Play button.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessDriver d = UiBuild.Driver();
        /// <summary>
        /// The scene callback fills these in, so they are null until Host.Start has run it.
        /// </summary>
        public GameObject panel = null!;
        public Animator animator = null!;
        public Image image = null!;

        /// <summary>
        /// At the default 0.25 s a frame, the 1 s clips advance a quarter at a time. Quarters are
        /// exact in binary, so the tests can compare floats without a tolerance.
        /// </summary>
        public Fixture(float frameTime = 0.25f)
        {
            d.Platform.FrameTime = frameTime;
            d.Host.Scenes.Register("Level1", s =>
            {
                var c = UiBuild.Canvas(s);
                panel = UiBuild.Element(s, c.transform, "startPanel", UiBuild.Middle, new Vector2(800, 600), new Vector2(0, 100));
                image = panel.AddComponent<Image>();
                image.raycastTarget = false;
                animator = panel.AddComponent<Animator>();
                // The position curve is an offset, not a target: from the rest height of 100, half
                // way gives 100 + 200 = 300 and the end gives 500.
                animator.AddState("Start Animation", new AnimationClip("slide", 1f)
                {
                    positionY = AnimationCurve.Linear(0, 0, 1, 400),
                    alpha = AnimationCurve.Linear(0, 1, 1, 0),
                });
                animator.AddState("Pulse", new AnimationClip("pulse", 1f, loop: true) { scale = AnimationCurve.Linear(0, 1, 1, 2) });
                UiBuild.Button(s, c.transform, "Play", new Vector2(0.5f, 0.1f), new Vector2(300, 150), "Play",
                    () => animator.Play("Start Animation"));
            });
            d.Host.Start("Level1");
        }

        public float Y => panel.rectTransform.anchoredPosition.Y;
        public void Dispose() => d.Dispose();
    }

    [Fact]
    public void PlayingAStateMovesAndFadesFromThePoseItBeganWithAndHoldsTheEnd()
    {
        using var f = new Fixture();
        f.d.Step(3);
        Assert.Null(f.animator.currentStateName);
        Assert.Equal(100f, f.Y);

        // A click is two frames (press, release); the press frame already advances the state it started.
        f.d.Click("Play");
        Assert.Equal("Start Animation", f.animator.currentStateName);
        // Two frames of 0.25 s in a 1 s clip.
        Assert.Equal(0.5f, f.animator.normalizedTime);
        Assert.Equal(100f + 200f, f.Y);
        Assert.Equal(0.5f, f.image.DrawColor.a);
        // The fade shows in DrawColor only; color keeps the value the game set.
        Assert.Equal(1f, f.image.color.a);

        // Five more frames would bring the clip to 1.75 s. A state that does not loop stops at 1
        // and holds its last pose.
        f.d.Step(5);
        Assert.Equal(1f, f.animator.normalizedTime);
        Assert.False(f.animator.isPlaying);
        Assert.Equal(500f, f.Y);
        Assert.Equal(0f, f.image.DrawColor.a);

        // Playing it again starts from the same resting pose, not from where the last run left it.
        f.d.Click("Play");
        // A start from the held end would have given 500 + 200 = 700.
        Assert.Equal(300f, f.Y);
    }

    [Theory]
    [InlineData(1)]   // half way through the slide
    [InlineData(10)]  // long after it ended, slid away and faded out
    public void RebindPutsBackTheRestPoseAndStopsTheState(int frames)
    {
        using var f = new Fixture();
        // A scale other than one shows that Rebind keeps the object's own rest scale and does not
        // reset it to (1, 1, 1).
        f.panel.transform.localScale = new Vector3(2, 2, 1);
        f.d.Click("Play");
        f.d.Step(frames);
        // One frame after the click the panel is at 400, ten frames after it at the held 500.
        Assert.NotEqual(100f, f.Y);

        f.animator.Rebind();
        // The extra frames would move the panel again if the state were still running.
        f.d.Step(3);
        Assert.Equal(100f, f.Y);
        Assert.Equal(1f, f.image.DrawColor.a);
        Assert.Equal(new Vector3(2, 2, 1), f.panel.transform.localScale);
        Assert.Null(f.animator.currentStateName);
        Assert.False(f.animator.isPlaying);

        // The next play slides from the rest pose again.
        f.d.Click("Play");
        Assert.Equal(300f, f.Y);
    }

    [Fact]
    public void ADisabledAnimatorDoesNotAdvanceAndKeepsItsPose()
    {
        using var f = new Fixture();
        f.d.Click("Play");
        Assert.Equal(300f, f.Y);

        f.animator.enabled = false;
        // Half a second of the slide is left, so these four frames would finish it if they
        // counted.
        f.d.Step(4);
        Assert.Equal(300f, f.Y);
        Assert.Equal(0.5f, f.animator.normalizedTime);

        f.animator.enabled = true;
        f.d.Step();
        // One frame from 0.5 leads to 0.75, which is 100 + 300; the disabled time is not caught
        // up.
        Assert.Equal(400f, f.Y);

        // The same for an animator on an inactive object.
        f.panel.SetActive(false);
        f.d.Step(4);
        f.panel.SetActive(true);
        Assert.Equal(0.75f, f.animator.normalizedTime);
    }

    [Fact]
    public void AnUnknownStateIsLoggedOnceAndChangesNothing()
    {
        using var f = new Fixture();
        f.d.Click("Play");
        f.animator.Play("Unlock Level Animation");
        f.animator.Play("Unlock Level Animation");
        f.d.Step();

        Assert.Equal("Start Animation", f.animator.currentStateName);
        // The slide ran on through both failed calls, to 0.75 of its way.
        Assert.Equal(400f, f.Y);
        // The same unknown name was asked for twice, so a count of one shows that the repeat stays
        // quiet.
        int warnings = 0;
        foreach (var e in f.d.Host.Log.Entries)
            if (e.Level == LogLevel.Warning && e.Message.Contains("Unlock Level Animation")) warnings++;
        Assert.Equal(1, warnings);
    }

    [Fact]
    public void ALoopingStateWrapsAndScalesAroundTheRestingScale()
    {
        using var f = new Fixture();
        f.panel.transform.localScale = new Vector3(2, 2, 1);
        f.animator.Play("Pulse");
        f.d.Step(2);
        // Half way the curve reads 1.5, and it multiplies z as well: 2 × 1.5 = 3 and 1 × 1.5 =
        // 1.5.
        Assert.Equal(new Vector3(3, 3, 1.5f), f.panel.transform.localScale);
        f.d.Step(3);
        // For a loop this counts whole passes too: five frames read 1.25, while the curve is
        // sampled at the remaining 0.25, giving a scale of 2 × 1.25 = 2.5.
        Assert.Equal(1.25f, f.animator.normalizedTime);
        Assert.True(f.animator.isPlaying);
        Assert.Equal(new Vector3(2.5f, 2.5f, 1.25f), f.panel.transform.localScale);
        // The screen rectangle follows the scale, around the pivot.
        var r = f.d.ScreenRectOf(f.panel);
        // The 0.5 turns canvas units into pixels: the width is 800 × 0.5 × 2.5 = 1000, and the
        // rest offset of 100 puts the centre 50 pixels above the middle.
        Assert.Equal(800 * 0.5f * 2.5f, r.width, 3);
        Assert.Equal(new Vector2(270, 480 + 50), r.center);
    }

    [Fact]
    public void ADefaultStateBeginsByItselfAndWorldObjectsMoveByLocalPosition()
    {
        using var d = UiBuild.Driver();
        // Half-second frames land exactly on the curve's keys, at 0.5 and at 1.
        d.Platform.FrameTime = 0.5f;
        GameObject coin = null!;
        d.Host.Scenes.Register("S", s =>
        {
            coin = s.Create("Coin");
            coin.transform.localPosition = new Vector3(1, 2, 3);
            var a = coin.AddComponent<Animator>();
            a.AddState("Bob", new AnimationClip("bob", 1f, loop: true)
            {
                positionY = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0)),
            }, isDefault: true);
        });
        d.Host.Start("S");
        d.Step();
        // The curve's 1 is added to the resting y of 2; x and z have no curve and stay.
        Assert.Equal(new Vector3(1, 3, 3), coin.transform.localPosition);
        d.Step();
        // After a full second the loop is back where the curve reads 0, so the coin is at rest
        // height.
        Assert.Equal(new Vector3(1, 2, 3), coin.transform.localPosition);
    }

    [Fact]
    public void CopiesAnimateOnTheirOwn()
    {
        using var f = new Fixture();
        var copy = f.d.Scene.Instantiate(f.panel, f.panel.transform.parent);
        var copyAnimator = copy.GetComponent<Animator>()!;
        copyAnimator.Play("Pulse");
        f.d.Step(2);
        Assert.Equal("Pulse", copyAnimator.currentStateName);
        Assert.Null(f.animator.currentStateName);
        Assert.Equal(Vector3.One, f.panel.transform.localScale);
        // A state added to the copy must not turn up in the panel it came from, so the two cannot
        // share one set of states.
        copyAnimator.AddState("Extra", new AnimationClip("extra", 1f));
        Assert.False(f.animator.HasState("Extra"));
    }

    [Fact]
    public void AnimatedFramesAllocateNothing()
    {
        using var f = new Fixture(frameTime: 0.02f);
        f.animator.Play("Pulse");
        f.d.Click("Play");
        // Seven frames have now run, counting the click's two, so what is allocated only at the
        // start falls outside the measurement.
        f.d.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // These 2 s cover the rest of the 1 s slide and then frames that only hold its end.
        f.d.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
