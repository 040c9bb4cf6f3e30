/*
 * Tests who owns a renderer's material and when renderers and lights appear in a scene's index.
 * Going through material gives the renderer a private copy, while sharedMaterial keeps it tied to
 * the object that was assigned. The last test follows the index through building, instantiating,
 * hiding and destroying.
 */
using Corsa.Engine.Hosting;

namespace Corsa.Engine.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void OwnMaterialIsACopyButSharedMaterialIsShared()
    {
        var shared = new Material("Paint", Color.red);
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // Reading material is what makes the copy, so this colour change stays with a.
        a.material.color = Color.blue;
        Assert.Equal(Color.red, shared.color);
        Assert.Equal(Color.red, b.sharedMaterial!.color);
        Assert.Equal(Color.blue, a.sharedMaterial!.color); // the renderer now answers with its own copy

        shared.color = Color.green;
        // The shared object is still live for b, whereas a has been cut off from it.
        Assert.Equal(Color.green, b.sharedMaterial!.color);
        Assert.Equal(Color.blue, a.material.color);

        // Assigning a shared material drops the own copy.
        a.sharedMaterial = shared;
        Assert.Same(shared, a.sharedMaterial);
    }

    [Fact]
    public void TransparencyFollowsAlpha()
    {
        Assert.False(new Material("m", Color.white).IsTransparent);
        Assert.True(new Material("m", Color.white.WithAlpha(0.5f)).IsTransparent);
    }

    [Fact]
    public void RenderersAndLightsAreIndexedWhileTheyAreInTheSceneAndCopiesGetTheirOwnMaterial()
    {
        using var d = new HeadlessDriver();
        GameObject cube = null!;
        // Made with new, outside any scene, so the template must not be counted when the index is
        // read below.
        var template = new GameObject("Template");
        var tr = template.AddComponent<MeshRenderer>();
        tr.mesh = Mesh.Cube();
        tr.material = new Material("Own", Color.red);
        d.Host.Scenes.Register("S", s =>
        {
            cube = s.Create("Cube");
            var r = cube.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cube();
            r.sharedMaterial = new Material("Grey", Color.gray);
            s.Create("Sun").AddComponent<Light>();
        });
        d.Host.Start("S");
        // The list is fetched once and read again after later changes, so it has to be a live view
        // and not a snapshot.
        var renderers = d.Scene.Index<MeshRenderer>();
        Assert.Single(renderers);
        Assert.Single(d.Scene.Index<Light>());

        var copy = d.Scene.Instantiate(template, new System.Numerics.Vector3(0, 0, 5), System.Numerics.Quaternion.Identity);
        Assert.Equal(2, renderers.Count);
        var cr = copy.GetComponent<MeshRenderer>()!;
        // Instantiate has to copy an own material too; otherwise tinting the copy would tint the
        // template.
        Assert.NotSame(tr.material, cr.material);
        cr.material.color = Color.blue;
        Assert.Equal(Color.red, tr.material.color);
        Assert.True(cr.isVisible);
        // Hiding is not removal: the inactive copy is still the one entry left in the index at the
        // end.
        copy.SetActive(false);
        Assert.False(cr.isVisible);

        cube.GetComponent<MeshRenderer>()!.Destroy(cube);
        // The index is read only after a step, by which time the destroyed renderer must have left
        // it.
        d.Step();
        Assert.Single(renderers);
        Assert.Same(cr, renderers[0]);
    }
}
