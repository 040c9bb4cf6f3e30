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
        using var _ = d;
        d.Down(new Vector2(10, 20)); d.Step();
        d.Move(new Vector2(15, 20)); d.Step();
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
        Assert.Equal([Vector2.Zero, new Vector2(30, -10), Vector2.Zero], deltas);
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
        d.PressKey(KeyCode.Space); d.HoldKey(KeyCode.Space, true); d.Type("ab"); d.Step();
        d.Step();
        d.HoldKey(KeyCode.Space, false); d.Step();
        d.Step();
        Assert.Equal(["down held 'ab'", "held ''", "up ''", "''"], seen);
    }
}
