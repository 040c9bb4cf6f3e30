/*
 * Checks how platform events, sent through the headless driver between steps, appear to game code
 * that reads input in Update. A probe records what it sees once per frame, so position in the
 * recorded list is the frame number and the whole history is compared at the end. The first class
 * covers touches, the mouse view of a touch, and keys; the second covers presses shorter than a
 * frame, the finger that game code places itself, and focus.
 */
using System.Numerics;
using Corsa.Engine.Tests.Core;

namespace Corsa.Engine.Tests.Input;

public class InputTests
{
    /// <summary>What an Update saw of the first touch each frame: "Phase@x,y" or "-" with no touch.</summary>
    static (Corsa.Engine.Hosting.HeadlessDriver d, List<string> seen) Watch()
    {
        var seen = new List<string>();
        var d = Fixture.Run(s => s.AddProbe("Reader", null).update = p =>
        {
            var input = p.Input;
            seen.Add(input.touchCount == 0 ? "-" : $"{input.GetTouch(0).phase}@{input.GetTouch(0).position.X},{input.GetTouch(0).position.Y}");
        });
        return (d, seen);
    }

    [Fact]
    public void AFingerBeginsMovesRestsAndEnds()
    {
        var (d, seen) = Watch();
        // Watch hands over a running driver, so the caller has to dispose it.
        using var _ = d;
        d.Down(new Vector2(10, 20)); d.Step();
        d.Move(new Vector2(15, 20)); d.Step();
        // A step with no new event: the finger is still down and must read as Stationary, not
        // Moved.
        d.Step();
        d.Up(new Vector2(15, 25)); d.Step();
        d.Step();
        Assert.Equal(["Began@10,20", "Moved@15,20", "Stationary@15,20", "Ended@15,25", "-"], seen);
    }

    [Fact]
    public void MovementAndTheMouseViewFollowTheFirstFinger()
    {
        var deltas = new List<Vector2>();
        var buttons = new List<string>();
        using var d = Fixture.Run(s => s.AddProbe("Reader", null).update = p =>
        {
            var i = p.Input;
            if (i.touchCount > 0) deltas.Add(i.GetTouch(0).deltaPosition);
            buttons.Add($"{(i.GetMouseButtonDown(0) ? "down" : "")}{(i.GetMouseButton(0) ? "held" : "")}{(i.GetMouseButtonUp(0) ? "up" : "")}");
        });
        d.Down(new Vector2(100, 100)); d.Step();
        d.Move(new Vector2(130, 90)); d.Step();
        d.Up(new Vector2(130, 90)); d.Step();
        // The delta is measured from the previous frame: zero on the first frame, 130-100 and
        // 90-100 on the second, and zero on release because the finger lifts where it was.
        Assert.Equal([Vector2.Zero, new Vector2(30, -10), Vector2.Zero], deltas);
        // The press frame counts as both down and held, while the release frame counts as up and
        // no longer held.
        Assert.Equal(["downheld", "held", "up"], buttons);
        Assert.Equal(new Vector3(130, 90, 0), d.Host.Input.mousePosition);
    }

    [Fact]
    public void KeysAndTypedTextBelongToTheirFrame()
    {
        var seen = new List<string>();
        using var d = Fixture.Run(s => s.AddProbe("Reader", null).update = p =>
        {
            var i = p.Input;
            seen.Add($"{(i.GetKeyDown(KeyCode.Space) ? "down " : "")}{(i.GetKey(KeyCode.Space) ? "held " : "")}{(i.GetKeyUp(KeyCode.Space) ? "up " : "")}'{i.inputString}'");
        });
        // The key and the text arrive before one step, so a single frame has to report down, held
        // and the typed characters together.
        d.PressKey(KeyCode.Space); d.HoldKey(KeyCode.Space, true); d.Type("ab"); d.Step();
        d.Step();
        d.HoldKey(KeyCode.Space, false); d.Step();
        d.Step();
        Assert.Equal(["down held 'ab'", "held ''", "up ''", "''"], seen);
    }
}

public class QuickAndVirtualFingerTests
{
    static (Corsa.Engine.Hosting.HeadlessDriver d, List<string> seen) Watch(Action<Probe>? also = null)
    {
        var seen = new List<string>();
        var d = Fixture.Run(s => s.AddProbe("Reader", null).update = p =>
        {
            var input = p.Input;
            var parts = new List<string>();
            for (int i = 0; i < input.touchCount; i++)
            {
                var t = input.GetTouch(i);
                parts.Add($"{t.fingerId}:{t.phase}@{t.position.X},{t.position.Y}");
            }
            seen.Add(parts.Count == 0 ? "-" : string.Join(" ", parts));
            // Runs after the frame has been recorded, so a finger placed here can first show up in
            // the next entry.
            also?.Invoke(p);
        });
        return (d, seen);
    }

    [Fact]
    public void AFingerDownAndUpWithinOneFrameBeginsThenEndsOnTheNext()
    {
        var (d, seen) = Watch();
        using var _ = d;
        // The platform reports the finger only as lifted: the press happened between two frames.
        d.Up(new Vector2(40, 50)); d.Step();
        d.Step();
        d.Step();
        // Both phases must be seen although the touch had ended before the first step, so Ended is
        // held back one frame and keeps the position.
        Assert.Equal(["0:Began@40,50", "0:Ended@40,50", "-"], seen);
    }

    [Fact]
    public void TheGamesFingerBeginsMovesAndEndsAndMovesThePointerWhileItIsFirst()
    {
        var pointers = new List<float>();
        int frame = 0;
        var (d, seen) = Watch(p =>
        {
            // The pointer is read before the finger is placed, so it still reflects the previous
            // frame's placement.
            pointers.Add(p.Input.mousePosition.X);
            // Placed during a frame, seen on the next: down at 100, moved to 110, lifted.
            frame++;
            if (frame == 1) p.Input.SetVirtualFinger(new Vector2(100, 10), true);
            else if (frame == 2) p.Input.SetVirtualFinger(new Vector2(110, 10), true);
            else if (frame == 3) p.Input.SetVirtualFinger(new Vector2(110, 10), false);
        });
        using var _ = d;
        // A hover position for the pointer to use while there is no touch.
        d.Point(new Vector2(7, 7));
        d.Step(5);
        int v = InputState.VirtualFingerId;
        Assert.Equal(["-", $"{v}:Began@100,10", $"{v}:Moved@110,10", $"{v}:Ended@110,10", "-"], seen);
        // The pointer follows the finger through its Ended frame at 110, then returns to the hover
        // position 7.
        Assert.Equal([7f, 100f, 110f, 110f, 7f], pointers);
    }

    [Fact]
    public void TheGamesFingerNoLongerPlacedEndsAndARealFingerComesFirst()
    {
        int frame = 0;
        var (d, seen) = Watch(p =>
        {
            frame++;
            // The finger lives only as long as it is placed again each frame: the call made in
            // frame 2 keeps it down in frame 3, and the missing call in frame 3 ends it in frame
            // 4.
            if (frame <= 2) p.Input.SetVirtualFinger(new Vector2(100, 10), true);
        });
        using var _ = d;
        d.Step();
        // Both fingers begin in the same frame, although the game placed its own first; the real
        // one must still take index 0.
        d.Down(new Vector2(5, 5)); d.Step();
        d.Step();
        d.Step();
        int v = InputState.VirtualFingerId;
        Assert.Equal(["-", $"0:Began@5,5 {v}:Began@100,10", $"0:Stationary@5,5 {v}:Stationary@100,10", $"0:Stationary@5,5 {v}:Ended@100,10"], seen);
    }

    [Fact]
    public void FocusLossIsSeenOnTheFrameItHappens()
    {
        var seen = new List<string>();
        using var d = Fixture.Run(s => s.AddProbe("Reader", null).update = p =>
            seen.Add($"{p.Input.hasFocus}{(p.Input.focusLost ? " lost" : "")}"));
        d.Step();
        // Two steps, because the loss is flagged on the first frame without focus and not on the
        // second.
        d.SetFocus(false); d.Step(); d.Step();
        d.SetFocus(true); d.Step();
        Assert.Equal(["True", "False lost", "False", "True"], seen);
    }
}
