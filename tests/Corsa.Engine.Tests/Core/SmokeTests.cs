/*
 * Checks the order in which a started host calls Behaviour callbacks: a Recorder on each of two
 * objects writes object name and callback into one shared list, read after start-up and again
 * after one step.
 */
using Corsa.Engine;
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.Core;

public class SmokeTests
{
    sealed class Recorder : Behaviour
    {
        public List<string> log = null!;
        protected internal override void Awake() => log.Add(name + ".Awake");
        protected internal override void Start() => log.Add(name + ".Start");
        protected internal override void Update() => log.Add(name + ".Update");
        protected internal override void FixedUpdate() => log.Add(name + ".Fixed");
        protected internal override void LateUpdate() => log.Add(name + ".Late");
    }

    [Fact]
    public void SceneObjectsAllAwakeThenAllStartBeforeTheFirstFrame()
    {
        var log = new List<string>();
        using var d = new HeadlessDriver(frameTime: 0.02f);
        d.Host.Scenes.Register("S", s =>
        {
            // The list is assigned after AddComponent returns, so Awake has to wait until the
            // scene is built; earlier it would hit a null log.
            s.Create("A").AddComponent<Recorder>().log = log;
            s.Create("B").AddComponent<Recorder>().log = log;
        });
        d.Host.Start("S");
        Assert.Equal(new[] { "A.Awake", "B.Awake", "A.Start", "B.Start" }, log);
        log.Clear();
        d.Step();
        Assert.Equal(new[] { "A.Fixed", "B.Fixed", "A.Update", "B.Update", "A.Late", "B.Late" }, log);
    }
}
