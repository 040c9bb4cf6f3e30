using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Bench;

/// <summary>Keeps a body running along +z; at the end of the track it starts again from the beginning.</summary>
public sealed class Runner : Behaviour
{
    public float trackLength = 1000f;
    public int contacts;

    protected override void FixedUpdate()
    {
        var p = transform.position;
        if (p.Z > trackLength) transform.position = new Vector3(p.X, p.Y, p.Z - trackLength);
    }

    protected override void OnTriggerEnter(Collider other) => contacts++;
}

/// <summary>A small per-frame behaviour, like a label refresh or a spinning pickup.</summary>
public sealed class Spinner : Behaviour
{
    public float speed = 90f;
    protected override void Update() => transform.Rotate(0, speed * Time.deltaTime, 0);
}

/// <summary>Headless scenes shaped like a run: triggers spread along z like a track, a few bodies running through them.</summary>
public static class BenchScenes
{
    public const float Spacing = 2f;

    /// <summary>A scene of <paramref name="objects"/> objects, <paramref name="colliders"/> of them box triggers
    /// spread along z, <paramref name="bodies"/> rigid bodies moving along +z and <paramref name="updaters"/>
    /// behaviours with an Update.</summary>
    public static HeadlessDriver Track(int objects, int colliders, int bodies, int updaters)
    {
        var d = new HeadlessDriver(new HostOptions { LogToConsole = false, BackgroundSave = false }, frameTime: 1f / 60f);
        d.Host.Scenes.Register("Bench", s => Build(s, objects, colliders, bodies, updaters));
        d.Host.Start("Bench");
        return d;
    }

    static void Build(Scene s, int objects, int colliders, int bodies, int updaters)
    {
        float length = colliders * Spacing;
        int made = 0;
        for (int i = 0; i < colliders; i++, made++)
        {
            var go = s.Create("Gate" + i);
            go.tag = i % 3 == 0 ? "Coin" : "Score";
            // Three lanes across the track, one gate every two units along it.
            go.transform.position = new Vector3((i % 3 - 1) * 2f, 0.5f, i * Spacing);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
        }
        for (int i = 0; i < bodies; i++, made++)
        {
            var go = s.Create("Body" + i);
            go.tag = "Player";
            go.transform.position = new Vector3((i % 3 - 1) * 2f, 0.5f, i * 7f);
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.constraints = RigidbodyConstraints.FreezeRotation;
            rb.velocity = new Vector3(0, 0, 12f);
            go.AddComponent<SphereCollider>().radius = 0.5f;
            go.AddComponent<Runner>().trackLength = length;
        }
        for (int i = 0; i < updaters; i++, made++)
            s.Create("Spinner" + i).AddComponent<Spinner>();
        // The rest is scenery: parents with a child, nothing that runs.
        Transform? parent = null;
        for (; made < objects; made++)
        {
            var go = s.Create("Prop" + made, parent);
            go.transform.localPosition = new Vector3(4, 0, made % 500);
            parent = parent == null ? go.transform : null;
        }
    }

    public static int Contacts(HeadlessDriver d)
    {
        int n = 0;
        foreach (var go in d.Scene.Objects)
            if (go.GetComponent<Runner>() is { } r) n += r.contacts;
        return n;
    }
}
