using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corsa.Engine.Hosting;

namespace Corsa.Bench;

/// <summary>Points at its own parts, the way a spawned row's scripts do (re-pointed in every copy).</summary>
public sealed class RowParts : Behaviour
{
    public GameObject? gate;
    public List<Transform> blocks = new();
}

/// <summary>What a spawner pays for one obstacle row: the copy of a template of six objects with colliders,
/// renderers and a script, then its removal at the end of the frame.</summary>
[MemoryDiagnoser]
public class SpawnBenchmarks
{
    HeadlessDriver d = null!;
    GameObject template = null!;
    GameObject pooledTemplate = null!;
    float z;

    public static GameObject RowTemplate()
    {
        var row = new GameObject("Row");
        var parts = row.AddComponent<RowParts>();
        var gate = new GameObject("Score") { tag = "Score" };
        gate.transform.SetParent(row.transform, false);
        gate.AddComponent<BoxCollider>().isTrigger = true;
        parts.gate = gate;
        for (int i = 0; i < 5; i++)
        {
            var block = new GameObject("Bloc") { tag = "Bloc" };
            block.transform.SetParent(row.transform, false);
            block.transform.localPosition = new Vector3(i - 2, 0.5f, 0);
            block.AddComponent<BoxCollider>().isTrigger = true;
            block.AddComponent<MeshRenderer>().mesh = Mesh.Cube();
            parts.blocks.Add(block.transform);
        }
        return row;
    }

    [GlobalSetup]
    public void Setup()
    {
        d = BenchScenes.Track(objects: 2000, colliders: 500, bodies: 5, updaters: 10);
        template = RowTemplate();
        pooledTemplate = RowTemplate();
        pooledTemplate.pooled = true;
        d.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => d.Dispose();

    /// <summary>One frame that copies a row and removes it again.</summary>
    [Benchmark]
    public void FrameWithARowCopied()
    {
        z += 2;
        var copy = d.Scene.Instantiate(template, new Vector3(0, 0, z % 1000), Quaternion.Identity);
        copy.transform.Destroy(copy);
        d.Host.RunFrame();
    }

    /// <summary>The same with the template pooled, as the track's rows are: the removed copy is the next one placed.</summary>
    [Benchmark]
    public void FrameWithAPooledRowPlaced()
    {
        z += 2;
        var copy = d.Scene.Instantiate(pooledTemplate, new Vector3(0, 0, z % 1000), Quaternion.Identity);
        copy.transform.Destroy(copy);
        d.Host.RunFrame();
    }
}
