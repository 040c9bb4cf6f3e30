/*
 * Checks scene loading and the searches a scene offers. SceneTests registers builders with the
 * host and follows the static Controller.current across loads, which take effect at the end of a
 * frame, when the old scene's objects die and the new scene's wake. LookupTests builds scenes with
 * inactive, renamed, retagged and destroyed objects and checks which ones the searches return and
 * in what order. The tests that use the static field reset it first and run in a collection that
 * is not run in parallel with others.
 */
namespace Corsa.Engine.Tests.Core;

/// <summary>
/// Controller.current is shared by the whole process, so a test running at the same time could
/// replace it between another test's steps.
/// </summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public class StaticsCollection { }

/// <summary>A class with the game's `current` pattern.</summary>
public sealed class Controller : Behaviour
{
    public static Controller? current;
    public int updates;
    /// <summary>
    /// Takes over when current is null or refers to a destroyed object. A living instance keeps its
    /// place, which is why the old scene must be gone before the new one wakes.
    /// </summary>
    protected internal override void Awake() { if (!current.IsAlive()) current = this; }
    protected internal override void Update() => updates++;
}

[Collection("Statics")]
public class SceneTests
{
    /// <summary>
    /// Scene builder shared by the tests; Player carries the Controller, and the Finish tag lets a
    /// test recognise the level without using a name.
    /// </summary>
    static void Level(Scene s)
    {
        s.Create("Player").AddComponent<Controller>();
        s.Create("Marker").tag = "Finish";
    }

    [Fact]
    public void CurrentMovesToTheNewInstanceWhenTheSceneIsLoadedAgain()
    {
        // An instance left alive by an earlier test would otherwise keep current, and this scene's
        // Controller would not replace it.
        Controller.current = null;
        using var d = new Corsa.Engine.Hosting.HeadlessDriver(frameTime: 0.02f);
        d.Host.Scenes.Register("Level", Level);
        d.Host.Start("Level");
        var first = Controller.current;
        Assert.NotNull(first);
        Assert.Same(first, d.Scene.Find("Player")!.GetComponent<Controller>());

        bool aliveWhenAsked = false;
        d.Scene.Create("Restart").AddComponent<Probe>().update = p =>
        {
            if (p.Time.frameCount != 2) return;
            p.Scenes.LoadScene("Level");
            // Evaluated right after the request, inside the same Update, to catch a load that
            // tears the scene down immediately.
            aliveWhenAsked = first.IsAlive() && p.Scene.Find("Player") != null;
        };
        d.Step(2);
        Assert.True(aliveWhenAsked);        // the load waits for the end of the frame
        Assert.False(first.IsAlive());
        Assert.False(first.gameObject.IsAlive());
        var second = Controller.current;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());
        Assert.Same(second, d.Scene.Find("Player")!.GetComponent<Controller>());
        Assert.Equal("Level", d.Host.Scenes.activeSceneName);

        d.Step(3);
        // The old Controller still receives the Update of the frame in which the load was
        // requested, giving 2. The new one counts only the three frames after the switch.
        Assert.Equal(2, first.updates);
        Assert.Equal(3, second.updates);
    }

    [Fact]
    public void ASecondInstanceInTheSameSceneLeavesCurrentAlone()
    {
        Controller.current = null;
        // Other is created after Player, so its Awake finds a living current and leaves it.
        using var d = Fixture.Run(s => { Level(s); s.Create("Other").AddComponent<Controller>(); });
        Assert.Same(d.Scene.Find("Player")!.GetComponent<Controller>(), Controller.current);
    }

    [Fact]
    public void LoadingAnUnknownSceneLogsAnErrorAndKeepsTheCurrentOne()
    {
        Controller.current = null;
        using var d = new Corsa.Engine.Hosting.HeadlessDriver(frameTime: 0.02f);
        d.Host.Scenes.Register("Level", Level);
        d.Host.Start("Level");
        var scene = d.Scene;
        d.Host.Scenes.LoadScene("Nowhere");
        d.Step(2);
        Assert.Same(scene, d.Scene);
        Assert.Equal("Level", d.Host.Scenes.activeSceneName);
        Assert.True(Controller.current.IsAlive());
        // Two updates in two steps show that the old scene kept running through the failed load.
        Assert.Equal(2, Controller.current.updates);
        Assert.Contains(d.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Nowhere'"));
    }

    [Fact]
    public void LoadingAnotherSceneSwitchesAtTheEndOfTheFrame()
    {
        Controller.current = null;
        using var d = new Corsa.Engine.Hosting.HeadlessDriver(frameTime: 0.02f);
        d.Host.Scenes.Register("Menu", s => s.Create("Title"));
        d.Host.Scenes.Register("Level", Level);
        d.Host.Start("Menu");
        Assert.Equal("Menu", d.Host.Scenes.activeSceneName);
        var title = d.Scene.Find("Title")!;
        d.Host.Scenes.LoadScene("Level");
        // Even when requested between frames, the load waits for the end of the next one.
        Assert.Equal("Menu", d.Host.Scenes.activeSceneName);
        d.Step();
        Assert.Equal("Level", d.Host.Scenes.activeSceneName);
        Assert.False(title.IsAlive());
        Assert.Null(d.Scene.Find("Title"));
        Assert.NotNull(d.Scene.FindWithTag("Finish"));
    }
}

public class LookupTests
{
    [Fact]
    public void SearchesSeeOnlyActiveObjects()
    {
        // Of the four objects tagged Coin, one is inactive itself and one sits under an inactive
        // parent, so the searches must find two: those at indexes 0 and 2 of Objects.
        using var d = Fixture.Run(s =>
        {
            var a = s.Create("Coin"); a.tag = "Coin";
            var b = s.Create("Coin"); b.tag = "Coin"; b.SetActive(false);
            var c = s.Create("Coin"); c.tag = "Coin";
            var holder = s.Create("Holder"); holder.SetActive(false);
            var hidden = s.Create("Coin", holder.transform); hidden.tag = "Coin";
            var table = s.Create("Table");
            var container = s.Create("Container", table.transform);
            s.Create("Row", container.transform);
        });
        var scene = d.Scene;
        Assert.Same(scene.Objects[0], scene.FindWithTag("Coin"));
        Assert.Equal([scene.Objects[0], scene.Objects[2]], scene.FindGameObjectsWithTag("Coin"));
        Assert.Equal(2, scene.CountWithTag("Coin"));
        Assert.Null(scene.FindWithTag("Gem"));
        Assert.Empty(scene.FindGameObjectsWithTag("Gem"));
        Assert.Same(scene.Objects[0], scene.Find("Coin"));
        // The rule holds for names as well as tags: Holder exists but is inactive.
        Assert.Null(scene.Find("Holder"));

        var table = scene.Find("Table")!;
        var row = table.transform.Find("Container/Row");
        Assert.NotNull(row);
        Assert.Same(row, table.transform.Find("Container")!.Find("Row"));
        Assert.Null(table.transform.Find("Row"));   // children only, not grandchildren
        // Scene.Find accepts a path starting at a root object, in the same form that Path returns.
        Assert.Same(row.gameObject, scene.Find("Table/Container/Row"));
        Assert.Equal("Table/Container/Row", row.gameObject.Path);
    }

    [Fact]
    public void SearchesFollowRenamesRetagsAndRemovalsInTheOrderObjectsJoined()
    {
        using var d = Fixture.Run(s =>
        {
            s.Create("A").tag = "Coin";
            s.Create("B");
            s.Create("C").tag = "Coin";
        });
        var scene = d.Scene;
        // Looked up before anything is renamed, so the variables keep pointing to the same objects
        // whatever they are called later.
        var (a, b, c) = (scene.Find("A")!, scene.Find("B")!, scene.Find("C")!);
        // Retagged after it joined: still answered in joining order, before C.
        b.tag = "Coin";
        Assert.Equal([a, b, c], scene.FindGameObjectsWithTag("Coin"));
        a.tag = "Gem";
        Assert.Same(b, scene.FindWithTag("Coin"));
        Assert.Same(a, scene.FindWithTag("Gem"));

        c.name = "Renamed";
        Assert.Null(scene.Find("C"));
        Assert.Same(c, scene.Find("Renamed"));

        // A copy joins last; a destroyed object is gone from every search at the end of the frame.
        var copy = scene.Instantiate(b);
        // The copy takes over b's name and tag but has its own place in the order, at the end.
        Assert.Equal([b, c, copy], scene.FindGameObjectsWithTag("Coin"));
        // Destroy is called through c's transform, but the object that goes is its argument, b.
        c.transform.Destroy(b);
        d.Step();
        Assert.Equal([c, copy], scene.FindGameObjectsWithTag("Coin"));
        Assert.Equal(2, scene.CountWithTag("Coin"));
        // With the original b gone, its name now leads to the copy.
        Assert.Same(copy, scene.Find("B"));
    }

    [Fact]
    public void ComponentSearchesInChildrenSkipWhatIsInactive()
    {
        using var d = Fixture.Run(s =>
        {
            var panel = s.AddProbe("Panel", null);
            var row = s.AddProbe("Row", null, panel.transform);
            s.AddProbe("Cell", null, row.transform);
            s.AddProbe("Off", null, row.transform).gameObject.SetActive(false);
        });
        var panel = d.Scene.Find("Panel")!;
        var row = d.Scene.Find("Panel/Row")!;
        // The search includes the object it starts from and lists parents before their children;
        // Off is left out because it is inactive.
        Assert.Equal(["Panel", "Row", "Cell"], panel.GetComponentsInChildren<Probe>().Select(p => p.name));
        Assert.Equal(4, panel.GetComponentsInChildren<Probe>(includeInactive: true).Length);
        panel.SetActive(false);
        // Row was not switched off itself, but its parent was, and that is enough to hide it and
        // everything below it.
        Assert.Empty(row.GetComponentsInChildren<Probe>());
        Assert.Null(row.GetComponentInChildren<Probe>());
        // Row, Cell and Off; Panel is above the starting point and is not counted.
        Assert.Equal(3, row.GetComponentsInChildren<Probe>(includeInactive: true).Length);
    }
}
