/*
 * Measures that a frame of a running level allocates no managed memory on the test's thread. The
 * level is filled with moving, blending and input-reading scripts so that their per-frame work is
 * included in the measurement.
 */
using System.Numerics;
using Corsa.Game.Run;
using Corsa.Game.Tests.Fixtures;
using Corsa.Game.Track;

namespace Corsa.Game.Tests.Run;

[Collection("Game")]
public class FrameAllocationTests
{
    [Fact]
    public void ARunningLevelFrameAllocatesNothing()
    {
        using var fx = new LevelFixture(jump: true, extra: s =>
        {
            var deco = s.Create("Deco");
            deco.AddComponent<MeshRenderer>();
            deco.AddComponent<Rotate>();
            deco.AddComponent<ChangeColor>().endColor = Color.white;
            var marker = s.Create("Marker");
            marker.transform.position = new Vector3(0, 0, 10);
            var block = s.Create("Block");
            block.AddComponent<upBloc>().digitalOb = marker;
            s.Create("Far").AddComponent<DestroyScript>().transform.position = new Vector3(0, 0, 900);
            s.Create("Swipes").AddComponent<SwipeDetector>();
        });
        fx.Press("Play");
        fx.Touch("Score");
        fx.Touch("Coin");
        fx.D.Down(fx.D.At(0.8f, 0.3f));
        // Warm-up frames keep one-time allocations, such as those of first calls, out of the
        // measured span.
        fx.D.Step(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.D.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A run that had ended would make the zero below prove little, so the run must still be
        // on.
        Assert.True(fx.Run.gameIsOn);
        Assert.Equal(0, allocated);
    }
}
