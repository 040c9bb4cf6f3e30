/*
 * Runs the sandbox scene in a headless host and checks its look, sounds, label button and spinning
 * cube. The constructor resets the static state, registers the scene and then starts it, so a test
 * begins with the scene already running. Sounds are checked through the events the platform's
 * audio output records, the rest through scene objects and shader globals.
 */
using Corsa.Engine.Hosting;
using Corsa.Game.Scenes;
using Corsa.Game.Tests.Fixtures;

namespace Corsa.Game.Tests.Stage;

[Collection("Game")]
public class SandboxTests : IDisposable
{
    readonly HeadlessDriver d;

    public SandboxTests()
    {
        GameStatics.Reset();
        d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true });
        Sandbox.Register(d.Host.Scenes);
        d.Host.Start(Sandbox.Name);
    }

    public void Dispose() => d.Dispose();

    [Fact]
    public void FadesInSetsTheCurvedLookAndPlaysItsTune()
    {
        Assert.Equal(2.0f, d.Host.Shaders.GetGlobalFloat("_Curvature"));
        Assert.Equal(0.1f, d.Host.Shaders.GetGlobalFloat("_Trimming"));
        var overlay = d.Scene.Find("Canvas/Fader")!.GetComponent<Image>()!;
        Assert.True(d.StepUntil(() => overlay.color.a <= 0f, 120), "the black overlay fades away within a second or so");
        Assert.Equal(1, d.Platform.Audio.Count(AudioEventKind.Start, "Sandbox tune"));
        Assert.Contains(d.Platform.Audio.Events, e => e.Kind == AudioEventKind.Start && e.Loop);
        Assert.NotNull(d.Scene.mainCamera);
        Assert.Equal(8, d.Scene.Index<MeshRenderer>().Count);
    }

    [Fact]
    public void PressingTheButtonChangesTheLabelWithABlip()
    {
        // Ninety frames let the opening fade pass before the button is pressed.
        d.Step(90);
        var label = d.Scene.Find("Canvas/Label")!.GetComponent<Text>()!;
        Assert.Equal(Sandbox.LabelText, label.text);
        d.Click("Press");
        d.Step(2);
        Assert.Equal(Sandbox.ClickedText, label.text);
        Assert.Equal(1, d.Platform.Audio.OneShots("Sandbox blip"));
    }

    [Fact]
    public void TheBlueCubeSpins()
    {
        var cube = d.Scene.Find("Blue Cube")!.transform;
        var before = cube.rotation;
        d.Step(30);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // a value from 0 up to 0.99 means a turn of more than about 16 degrees.
        Assert.True(System.Numerics.Quaternion.Dot(before, cube.rotation) < 0.99f, "turned noticeably in half a second");
        // A forward vector with no height has stayed level, which a tilt about the cube's side
        // axis would change.
        Assert.Equal(0f, cube.forward.Y, 4); // about the vertical axis only
    }
}
