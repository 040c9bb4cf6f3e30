using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.Core;

/// <summary>A behaviour that writes "Name.Hook" for every hook it gets and runs what a test hands it.</summary>
public sealed class Probe : Behaviour
{
    // Not a List field: copies made by Instantiate get their own lists, and every probe must write to the test's one.
    public ICollection<string>? log;
    public Action<Probe>? awake, start, update, fixedUpdate, lateUpdate;
    public Action<Probe, Collider>? trigger;

    void Note(string hook) => log?.Add(name + "." + hook);

    protected internal override void Awake() { Note("Awake"); awake?.Invoke(this); }
    protected internal override void Start() { Note("Start"); start?.Invoke(this); }
    protected internal override void Update() { Note("Update"); update?.Invoke(this); }
    protected internal override void FixedUpdate() { Note("Fixed"); fixedUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { Note("Late"); lateUpdate?.Invoke(this); }
    protected internal override void OnTriggerEnter(Collider other) { Note("Trigger:" + other.name); trigger?.Invoke(this, other); }

    public void Called() => Note("Called");
}

public static class Fixture
{
    /// <summary>A driver whose host runs one scene "S" built by <paramref name="build"/>.</summary>
    public static HeadlessDriver Run(Action<Scene> build, float frameTime = 0.02f, bool rethrow = true)
    {
        var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = rethrow }, frameTime: frameTime);
        d.Host.Scenes.Register("S", build);
        d.Host.Start("S");
        return d;
    }

    /// <summary>A probe on a new object of the scene (in a builder) or of no scene.</summary>
    public static Probe AddProbe(this Scene? scene, string name, List<string>? log, Transform? parent = null)
    {
        var go = scene != null ? scene.Create(name, parent) : new GameObject(name);
        var p = go.AddComponent<Probe>();
        p.log = log;
        return p;
    }

    /// <summary>A detached object with a configured probe, ready to be added while the scene runs.</summary>
    public static Probe DetachedProbe(string name, List<string>? log, bool active = true)
    {
        var go = new GameObject(name);
        if (!active) go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.log = log;
        return p;
    }
}
