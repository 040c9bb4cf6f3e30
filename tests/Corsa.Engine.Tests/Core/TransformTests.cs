/*
 * Pins down the conventions of Transform and the Mathf angle helpers: the order of Euler axes, the
 * direction of positive turns, and how local and world values convert under a parent. Tests set a
 * pose on new objects, then compare the derived values with ones worked out by hand, through Near
 * for vectors and SameRotation for quaternions. They share no state and need no running scene.
 */
using System.Numerics;

namespace Corsa.Engine.Tests.Core;

public class TransformTests
{
    const float Eps = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between the two, so the limit allows about half a
    /// degree.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual)
    {
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // a quarter turn about y takes forward to +x (the right)
    [InlineData(90, 0, 0, 0, -1, 0)]    // pitching 90 about x points forward down
    [InlineData(0, 0, 90, 0, 0, 1)]     // roll leaves forward alone
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesTurnForwardTheWayTheWorldExpects(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject().transform;
        t.rotation = Mathf.Euler(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // Three different angles and a vector with no zero component make a wrong axis order show
        // up in the result.
        var q = Mathf.Euler(30, 40, 50);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * Mathf.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * Mathf.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * Mathf.Deg2Rad);
        var v = new Vector3(0.3f, -0.7f, 1.1f);
        // The innermost Transform acts first, so the expected value is built as z, then x, then y.
        Near(Vector3.Transform(Vector3.Transform(Vector3.Transform(v, qz), qx), qy), Vector3.Transform(v, q));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 190, 350)]
    [InlineData(300, 45, 120)]
    [InlineData(0, 270, 0)]
    [InlineData(89, 0, 10)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var e = Mathf.ToEuler(Mathf.Euler(x, y, z));
        SameRotation(Mathf.Euler(x, y, z), Mathf.Euler(e));
        // Comparing the angles themselves works because the x values lie less than 90 degrees from
        // level (300 counts as -60), where a rotation has one set of angles.
        Assert.True(Vector3.Distance(new Vector3(x, y, z), e) < 1e-3f, $"got {e}");
        Assert.All([e.X, e.Y, e.Z], a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void StraightUpStillRoundTripsTheRotation()
    {
        // With x at 90, the y and z turns share an axis and many angle pairs give the same
        // rotation, so the rotations are compared and not the angles.
        var q = Mathf.Euler(90, 30, 20);
        SameRotation(q, Mathf.Euler(Mathf.ToEuler(q)));
    }

    [Fact]
    public void WorldAndLocalFollowTheParentsPositionRotationAndScale()
    {
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Mathf.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("C").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 1, 1);
        child.localRotation = Mathf.Euler(0, 90, 0);

        // Scale, then rotation, then position: (0,1,1) doubles to (0,2,2), the quarter turn takes
        // +z to +x giving (2,2,0), and the parent's position adds 10 to x.
        Near(new Vector3(12, 2, 0), child.position);
        SameRotation(Mathf.Euler(0, 180, 0), child.rotation);
        Near(new Vector3(2, 2, 2), child.lossyScale);
        Near(new Vector3(0, 0, -1), child.forward);

        // The setter has to undo the parent in reverse: minus its position (0,0,-4), turned back
        // (4,0,0), halved (2,0,0).
        child.position = new Vector3(10, 0, -4);
        Near(new Vector3(2, 0, 0), child.localPosition);
        Near(new Vector3(10, 0, -4), child.position);
        // World identity under a parent turned 90 needs a local turn of -90, which is 270.
        child.rotation = Quaternion.Identity;
        SameRotation(Mathf.Euler(0, 270, 0), child.localRotation);

        var p = new Vector3(3, -1, 7);
        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
    }

    [Fact]
    public void TranslateAndRotateUseLocalAxesUnlessToldOtherwise()
    {
        var t = new GameObject().transform;
        t.rotation = Mathf.Euler(0, 90, 0);
        t.Translate(0, 0, 2);
        Near(new Vector3(2, 0, 0), t.position);
        t.Translate(0, 0, 2, Space.World);
        Near(new Vector3(2, 0, 2), t.position);

        // Pitch about the object's own x axis (which now points along world -z) ...
        t.Rotate(90, 0, 0);
        Near(new Vector3(0, -1, 0), t.forward);
        Near(new Vector3(0, 0, -1), t.right);
        // ... while a world rotation turns about world axes.
        var w = new GameObject().transform;
        w.rotation = Mathf.Euler(0, 90, 0);
        w.Rotate(90, 0, 0, Space.World);
        // World x is already this object's forward axis, so forward stays put while right swings
        // from -z up to +y.
        Near(new Vector3(1, 0, 0), w.forward);
        Near(new Vector3(0, 1, 0), w.right);
    }

    [Fact]
    public void RotateInLocalAxesUnderARotatedParent()
    {
        var parent = new GameObject("P").transform;
        parent.rotation = Mathf.Euler(0, 90, 0);
        var child = new GameObject("C").transform;
        child.SetParent(parent, false);
        child.Rotate(0, 90, 0);
        SameRotation(Mathf.Euler(0, 180, 0), child.rotation);
        Near(new Vector3(0, 0, -1), child.forward);
    }

    [Theory]
    [InlineData(5, 0, 0)]
    [InlineData(0, 3, 4)]
    [InlineData(-1, -2, -3)]
    [InlineData(0, 0, -7)]
    public void LookAtPointsForwardAtTheTargetWithNoRoll(float x, float y, float z)
    {
        var t = new GameObject().transform;
        t.position = new Vector3(1, 1, 1);
        t.LookAt(t.position + new Vector3(x, y, z));
        Near(Vector3.Normalize(new Vector3(x, y, z)), t.forward);
        // A level right axis means no roll. None of the offsets is vertical, where level would
        // have no single answer.
        Assert.True(MathF.Abs(t.right.Y) < Eps);   // the horizon stays level
    }

    [Fact]
    public void SetParentKeepsTheWorldPoseUnlessToldNotTo()
    {
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(0, 5, 20);
        parent.rotation = Mathf.Euler(0, 45, 0);
        parent.localScale = new Vector3(2, 1, 4);
        var t = new GameObject("C").transform;
        t.position = new Vector3(1, 2, 3);
        t.rotation = Mathf.Euler(10, 0, 0);
        t.localScale = new Vector3(2, 2, 2);

        t.SetParent(parent);
        Near(new Vector3(1, 2, 3), t.position);
        SameRotation(Mathf.Euler(10, 0, 0), t.rotation);
        // World scale is kept by dividing axis by axis: 2/2, 2/1 and 2/4.
        Near(new Vector3(1, 2, 0.5f), t.localScale);
        Assert.Same(parent, t.parent);
        Assert.Contains(t, parent.Children);

        t.SetParent(null);
        Near(new Vector3(1, 2, 3), t.position);
        Assert.DoesNotContain(t, parent.Children);

        // Without keeping the world pose, the local values stay as they were and the object jumps
        // in the world.
        t.SetParent(parent, false);
        Near(new Vector3(1, 2, 3), t.localPosition);
        // The object is already a child of parent, so this would close a loop in the hierarchy and
        // must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(t));
    }
}
