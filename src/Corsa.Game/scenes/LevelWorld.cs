using System.Numerics;
using Corsa.Game.Assets;
using Corsa.Game.Run;

namespace Corsa.Game.Scenes;

/// <summary>The floor and the scenery of a level: ground segments that leapfrog, the far ground that travels
/// with the camera, and the decorations beside the track.</summary>
public static class LevelWorld
{
    public const int Segments = 3;
    public const float SegmentLength = 25f;
    public const float GroundThickness = 1f;
    /// <summary>Where the first segment's far end lies. The floor starts 15 behind the avatar, under the camera's
    /// view, and each segment has moved on before the camera could see past its end.</summary>
    public const float FirstSegmentEnd = 10f;

    /// <summary>
    /// Three 25-unit segments, each with the trigger that moves it at its far end. A segment's origin is that far
    /// end, so "75 ahead of the trigger" puts it exactly behind the segment in front: the floor never has a gap.
    /// </summary>
    internal static void Ground(Scene scene, LevelDesign design, Palette p, Materials m)
    {
        for (int i = 0; i < Segments; i++)
        {
            var seg = scene.Create("Ground" + (i + 1));
            seg.transform.position = new Vector3(0f, 0f, FirstSegmentEnd + i * SegmentLength);

            var slab = Shapes.Solid(seg.transform, "Track", Meshes.Slab, m.Track,
                new Vector3(0f, -GroundThickness / 2f, -SegmentLength / 2f),
                new Vector3(Templates.TrackHalfWidth * 2f, GroundThickness, SegmentLength));
            Shapes.Box(slab, trigger: false);

            // White edges and cross bands: the bands rushing past are what makes the speed felt.
            for (int side = -1; side <= 1; side += 2)
                Shapes.Solid(seg.transform, "Edge", Meshes.Slab, m.TrackEdge,
                    new Vector3(side * (Templates.TrackHalfWidth + 0.1f), 0.03f, -SegmentLength / 2f),
                    new Vector3(0.2f, 0.06f, SegmentLength));
            for (int b = 0; b < 5; b++)
                Shapes.Solid(seg.transform, "Band", Meshes.Cube, m.LaneLine,
                    new Vector3(0f, 0.004f, -SegmentLength + 2.5f + b * 5f),
                    new Vector3(Templates.TrackHalfWidth * 2f, 0.01f, 1.2f));

            var mover = Shapes.Node(seg.transform, "GroundMover", new Vector3(0f, 1.5f, 0f));
            mover.transform.localScale = new Vector3(Templates.TrackHalfWidth * 2f, 3f, 0.5f);
            Shapes.Box(mover, trigger: true);
            mover.AddComponent<GroundMoverScript>();

            Decorations.Add(seg.transform, design.Decor, p, m);
        }
    }

    /// <summary>
    /// The ground beyond the recycled segments: a wide verge and the track's continuation, hung under the camera
    /// and counter-rotated so that they stay level. The camera only ever moves along the track, so they always
    /// reach to the horizon however far ahead the segments end.
    /// </summary>
    internal static void FarGround(GameObject camera, Materials m)
    {
        var cam = camera.transform;
        var level = Quaternion.Inverse(cam.rotation);
        var camPos = cam.position;

        var verge = Shapes.Solid(cam, "FarVerge", Meshes.FarSlab, m.Verge, Vector3.Zero, new Vector3(400f, 0.02f, 600f));
        verge.transform.localRotation = level;
        verge.transform.position = new Vector3(0f, -0.08f, camPos.Z + 290f);

        var track = Shapes.Solid(cam, "FarTrack", Meshes.FarSlab, m.Track, Vector3.Zero,
            new Vector3(Templates.TrackHalfWidth * 2f, 0.02f, 600f));
        track.transform.localRotation = level;
        track.transform.position = new Vector3(0f, -0.05f, camPos.Z + 290f);
    }
}
