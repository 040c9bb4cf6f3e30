/*
 * Builds roadside pieces as children of a ground segment, so their positions are local to it. Add
 * places four of them, alternating left and right, and Piece assembles the chosen style from
 * primitive shapes under one root node. Motion comes from attached components: Rotate turns a part
 * about its local z axis, and Glow attaches a ChangeColor with two palette colours. The side flag
 * mirrors offsets and spin, while the index k only varies details in some styles.
 */
using System.Numerics;
using Corsa.Game.Assets;
using Corsa.Game.Run;

namespace Corsa.Game.Scenes;

/// <summary>The scenery beside the track, one look per level. It rides on the ground segments,
/// so it leapfrogs with them and never runs out. Something in each piece spins, something changes colour.</summary>
internal static class Decorations
{
    /// <summary>
    /// Keeps the pieces clear of the avatar, whose centre stays within 2.5 of the middle. The
    /// widest offsets matter when changing this: a neon frame's side bars are centred 1.8 from its
    /// root, so the nearer one stands at 3.4.
    /// </summary>
    const float SideX = 5.2f;

    public static void Add(Transform segment, DecorStyle style, Palette p, Materials m)
    {
        // Two pieces per side per segment, the sides staggered so they do not mirror each other.
        for (int k = 0; k < 2; k++)
        {
            // Measured from -SegmentLength, the left pieces stand at 5 and 17.5 and the right ones
            // at 11.25 and 23.75, which leaves an even 6.25 between neighbours across the track.
            float zl = -LevelWorld.SegmentLength + 5f + k * 12.5f;
            float zr = zl + 6.25f;
            Piece(segment, style, p, m, new Vector3(-SideX, 0f, zl), left: true, k);
            Piece(segment, style, p, m, new Vector3(SideX, 0f, zr), left: false, k);
        }
    }

    static void Piece(Transform segment, DecorStyle style, Palette p, Materials m, Vector3 at, bool left, int k)
    {
        var root = Shapes.Node(segment, style.ToString(), at);
        switch (style)
        {
            case DecorStyle.Windmills:
            {
                Shapes.Solid(root.transform, "Mast", Meshes.Cylinder, m.DecoA, new Vector3(0f, 2f, 0f), new Vector3(0.35f, 2f, 0.35f));
                var hub = Shapes.Node(root.transform, "Rotor", new Vector3(0f, 4.1f, -0.3f));
                // Rotate sits on the rotor node, so the hub and blades parented to it turn
                // together while the mast stays still. Passing left makes the two sides spin in
                // opposite directions.
                hub.AddComponent<Rotate>().inverse = left;
                Shapes.Solid(hub.transform, "Hub", Meshes.Cube, m.DecoTrim, new Vector3(0f, 0f, -0.15f), new Vector3(0.5f, 0.5f, 0.3f));
                // Two long bars crossed at the rotor's centre make four arms.
                Shapes.Solid(hub.transform, "Blade", Meshes.Cube, m.DecoA, Vector3.Zero, new Vector3(4.2f, 0.45f, 0.2f));
                Shapes.Solid(hub.transform, "Blade", Meshes.Cube, m.DecoA, Vector3.Zero, new Vector3(0.45f, 4.2f, 0.2f));
                // The x offset points towards the track on both sides: -5.2 + 1.2 gives -4 on the
                // left, 5.2 - 1.2 gives 4 on the right.
                Glow(Shapes.Solid(root.transform, "Flowers", Meshes.Sphere, m.DecoB, new Vector3(left ? 1.2f : -1.2f, 0.35f, 0.8f), new Vector3(1f, 0.7f, 1f)),
                    p.DecoB, p.DecoA, 1.5f);
                break;
            }
            case DecorStyle.Cacti:
            {
                Shapes.Solid(root.transform, "Cactus", Meshes.Cylinder, m.DecoB, new Vector3(0f, 1.6f, 0f), new Vector3(0.8f, 1.6f, 0.8f));
                Shapes.Solid(root.transform, "Arm", Meshes.Cylinder, m.DecoB, new Vector3(0.7f, 2f, 0f), new Vector3(0.45f, 0.7f, 0.45f));
                Shapes.Solid(root.transform, "Arm", Meshes.Cylinder, m.DecoB, new Vector3(-0.7f, 1.4f, 0f), new Vector3(0.45f, 0.55f, 0.45f));
                Glow(Shapes.Solid(root.transform, "Bloom", Meshes.Sphere, m.DecoA, new Vector3(0f, 3.4f, 0f), new Vector3(0.6f, 0.6f, 0.6f)),
                    p.DecoA, p.DecoTrim, 2f);
                var sun = Shapes.Solid(root.transform, "Pinwheel", Meshes.Cube, m.DecoA, new Vector3(0f, 5f, 0f), new Vector3(1.1f, 1.1f, 0.15f));
                // This is only the starting angle, since Rotate multiplies its turn onto the
                // current local rotation instead of replacing it.
                sun.transform.localRotation = Mathf.Euler(0f, 0f, 45f);
                sun.AddComponent<Rotate>().inverse = !left;
                break;
            }
            case DecorStyle.NeonFrames:
            {
                // A square neon frame standing over the verge, turning slowly.
                var frame = Shapes.Node(root.transform, "Frame", new Vector3(0f, 3f, 0f));
                frame.AddComponent<Rotate>().inverse = left;
                for (int s = 0; s < 4; s++)
                {
                    var bar = Shapes.Solid(frame.transform, "Neon", Meshes.Cube, m.DecoA, Vector3.Zero, new Vector3(3.6f, 0.18f, 0.18f));
                    bar.transform.localRotation = Mathf.Euler(0f, 0f, s * 90f);
                    // Turning the offset by the same angle as the bar closes the square: s = 0
                    // lies on top at y 1.8, s = 2 at the bottom at y -1.8, and s = 1 and 3 stand
                    // upright at the sides. The 1.8 is half the bar length of 3.6, so change both
                    // together.
                    bar.transform.localPosition = Vector3.Transform(new Vector3(0f, 1.8f, 0f), Mathf.Euler(0f, 0f, s * 90f));
                    // The nearer and farther frame of a segment change colour at different speeds,
                    // 1 for k = 0 and 1.5 for k = 1.
                    Glow(bar, p.DecoA, p.DecoB, 1f + 0.5f * k);
                }
                Shapes.Solid(root.transform, "Post", Meshes.Cube, m.DecoTrim, new Vector3(0f, 0.5f, 0f), new Vector3(0.2f, 1f, 0.2f));
                break;
            }
            case DecorStyle.Trees:
            {
                Shapes.Solid(root.transform, "Trunk", Meshes.Cylinder, m.DecoTrim, new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 1.2f, 0.5f));
                Glow(Shapes.Solid(root.transform, "Crown", Meshes.Sphere, m.DecoA, new Vector3(0f, 3.4f, 0f), new Vector3(2.6f, 2.8f, 2.6f)),
                    p.DecoA, p.DecoB, 1.2f);
                var lantern = Shapes.Solid(root.transform, "Lantern", Meshes.Cube, m.DecoB, new Vector3(left ? 1.4f : -1.4f, 1.3f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
                lantern.AddComponent<Rotate>().inverse = left;
                break;
            }
            case DecorStyle.Embers:
            {
                // The yaw is 20 degrees for k = 0 and 50 for k = 1, so the two rocks on a side do
                // not look alike.
                Shapes.Solid(root.transform, "Rock", Meshes.Cube, m.DecoTrim, new Vector3(0f, 1.5f, 0f), new Vector3(1.6f, 3f, 1.6f), Mathf.Euler(0f, 20f + 30f * k, 0f));
                var ember = Shapes.Solid(root.transform, "Ember", Meshes.Cube, m.DecoA, new Vector3(0f, 4f, 0f), new Vector3(1f, 1f, 1f));
                ember.transform.localRotation = Mathf.Euler(0f, 0f, 45f);
                ember.AddComponent<Rotate>().inverse = left;
                Glow(ember, p.DecoA, p.DecoB, 2f);
                break;
            }
            // Catches every style without a case above, so a new DecorStyle value shows crystals
            // until it gets its own case.
            default:
            {
                // Crystals: tall tilted prisms, one of them spinning.
                Glow(Shapes.Solid(root.transform, "Crystal", Meshes.Cube, m.DecoA, new Vector3(0f, 1.8f, 0f), new Vector3(0.9f, 3.6f, 0.9f), Mathf.Euler(0f, 45f, left ? 8f : -8f)),
                    p.DecoA, p.DecoB, 1f);
                // Leans against the crystal, 15 degrees one way to its 8 the other, and stands on
                // the track side of it.
                Shapes.Solid(root.transform, "Shard", Meshes.Cube, m.DecoTrim, new Vector3(left ? 0.9f : -0.9f, 0.9f, 0.6f), new Vector3(0.6f, 1.8f, 0.6f), Mathf.Euler(0f, 45f, left ? -15f : 15f));
                var star = Shapes.Solid(root.transform, "Star", Meshes.Cube, m.DecoB, new Vector3(0f, 4.4f, 0f), new Vector3(0.9f, 0.9f, 0.2f));
                star.transform.localRotation = Mathf.Euler(0f, 0f, 45f);
                star.AddComponent<Rotate>().inverse = !left;
                break;
            }
        }
    }

    /// <summary>
    /// Call it once per object, as each call adds another ChangeColor. The object's own material is
    /// still chosen by the caller.
    /// </summary>
    static void Glow(GameObject go, Color from, Color to, float speed)
    {
        var c = go.AddComponent<ChangeColor>();
        c.startColor = from;
        c.endColor = to;
        c.speed = speed;
        c.repeatable = true;
    }
}
