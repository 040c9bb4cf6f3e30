using System.Numerics;
using static Corsa.Engine.Tests.Physics.PhysicsFixture;

namespace Corsa.Engine.Tests.Physics;

public class ColliderShapeTests
{
    /// <summary>A probe with a kinematic body placed at a point; returns whether it touched the shape.</summary>
    static bool Touches(Action<Scene> shape, Vector3 probeAt, float probeRadius = 0.01f)
    {
        var counter = (ContactCounter)null!;
        using var d = Run(s =>
        {
            shape(s);
            var probe = Ball(s, "Probe", new Vector3(100, 100, 100), probeRadius, trigger: true);
            Body(probe, kinematic: true);
            counter = probe.AddComponent<ContactCounter>();
        });
        d.Step();
        d.Scene.Find("Probe")!.transform.position = probeAt;
        d.Step();
        return counter.count > 0;
    }

    [Theory]
    // A unit box scaled (2, 1, 1) under a parent scaled (1, 1, 3): half extents (1, 0.5, 1.5).
    [InlineData(0.95f, 0, 0, true)]
    [InlineData(1.05f, 0, 0, false)]
    [InlineData(0, 0.45f, 0, true)]
    [InlineData(0, 0.55f, 0, false)]
    [InlineData(0, 0, 1.45f, true)]
    [InlineData(0, 0, 1.55f, false)]
    public void BoxesAreSizedByTheWorldScale(float x, float y, float z, bool expected)
    {
        bool hit = Touches(s =>
        {
            var parent = s.Create("Row");
            parent.transform.localScale = new Vector3(1, 1, 3);
            var box = Box(s, "Bloc", Vector3.Zero, Vector3.One, trigger: true, parent: parent.transform);
            box.transform.localScale = new Vector3(2, 1, 1);
        }, new Vector3(x, y, z));
        Assert.Equal(expected, hit);
    }

    [Theory]
    // Radius 0.5 on an object scaled (1, -3, 2): the largest absolute axis gives 1.5, in every direction.
    [InlineData(1.45f, true)]
    [InlineData(1.55f, false)]
    public void SpheresGrowWithTheirLargestScaleAxis(float distance, bool expected)
    {
        foreach (var dir in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            bool hit = Touches(s =>
            {
                var ball = Ball(s, "Ball", Vector3.Zero, 0.5f, trigger: true);
                ball.transform.localScale = new Vector3(1, -3, 2);
            }, dir * distance);
            Assert.Equal(expected, hit);
        }
    }

    [Theory]
    // Unit box at the origin, probe of radius 1 off its edge: the boxes around both overlap in every case,
    // only the distance to the nearest point of the box decides.
    [InlineData(1.2f, 1.2f, true)]   // nearest point (0.5, 0.5): 0.99 away
    [InlineData(1.3f, 1.3f, false)]  // 1.13 away
    [InlineData(1.45f, 0f, true)]    // straight off a face: 0.95
    public void SphereAgainstBoxUsesTheNearestPointOfTheBox(float x, float y, bool expected)
    {
        Assert.Equal(expected, Touches(s => Box(s, "Bloc", Vector3.Zero, Vector3.One, trigger: true), new Vector3(x, y, 0), probeRadius: 1f));
    }

    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.1f, false)]
    public void SpheresTouchByTheDistanceOfTheirCentres(float d, bool expected)
    {
        var at = Vector3.Normalize(new Vector3(1, 1, 1)) * d;
        Assert.Equal(expected, Touches(s => Ball(s, "Gem", Vector3.Zero, 1f, trigger: true), at, probeRadius: 1f));
    }

    [Fact]
    public void ATurnedBoxCoversTheBoxAroundIt()
    {
        // A 2 x 1 x 1 box turned 90 degrees about y lies along z.
        void Turned(Scene s)
        {
            var b = Box(s, "Bar", new Vector3(0, 0, 0), new Vector3(2, 1, 1), trigger: true);
            b.transform.rotation = Mathf.Euler(0, 90, 0);
        }
        Assert.True(Touches(Turned, new Vector3(0, 0, 0.95f)));
        Assert.False(Touches(Turned, new Vector3(0.6f, 0, 0)));
    }

    [Fact]
    public void TheCollidersCentreIsPlacedWithTheObject()
    {
        void Offset(Scene s)
        {
            var go = s.Create("Gate");
            go.transform.position = new Vector3(0, 0, 10);
            go.transform.localScale = new Vector3(1, 1, 2);
            var c = go.AddComponent<BoxCollider>();
            c.isTrigger = true;
            c.center = new Vector3(0, 0, 1); // 2 units ahead in the world
        }
        Assert.True(Touches(Offset, new Vector3(0, 0, 12.9f)));
        Assert.False(Touches(Offset, new Vector3(0, 0, 10.8f)));
    }
}
