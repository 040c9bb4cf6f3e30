/*
 * Runs a headless game on a single scene that holds a tagged avatar and whatever the caller's
 * build callback adds. The constructor registers the scene and starts it, and the callback runs
 * while the scene is being set up, once the avatar exists. Tests then step the driver and read the
 * scene, and disposing the fixture disposes the driver.
 */
using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Game.Tests.Fixtures;

/// <summary>A bare track: an avatar tagged "Player" placed by the test, plus whatever the test adds.</summary>
public sealed class TrackFixture : IDisposable
{
    public HeadlessDriver D { get; }
    public Scene Scene => D.Scene;
    public GameObject Player => Scene.FindWithTag("Player")!;

    public TrackFixture(Action<Scene, GameObject> build, float frameTime = 0.02f, bool body = false)
    {
        // Statics outlive a test, so they are reset before any component of this scene runs.
        GameStatics.Reset();
        D = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false, RethrowComponentErrors = true }, frameTime: frameTime);
        D.Host.Scenes.Register("Track", s =>
        {
            var player = s.Create("Player");
            player.tag = "Player";
            if (body)
            {
                var rb = player.AddComponent<Rigidbody>();
                rb.useGravity = false;
                player.AddComponent<SphereCollider>().radius = 0.5f;
            }
            build(s, player);
        });
        D.Host.Start("Track");
    }

    /// <summary>Alive objects of the scene with this name.</summary>
    public List<GameObject> Named(string name)
    {
        var r = new List<GameObject>();
        foreach (var go in Scene.Objects) if (go.name == name && go.IsAlive()) r.Add(go);
        return r;
    }

    /// <summary>
    /// Sets x and y to zero too, so any sideways or vertical offset is lost.
    /// </summary>
    public void MovePlayerTo(float z) => Player.transform.position = new Vector3(0, 0, z);

    public void Dispose() => D.Dispose();
}
