/*
 * Draws a small vector pictogram for a given shape, rectangle and tint with immediate raylib
 * calls, so it has to run while a frame is being drawn. Draw first works out the square, its
 * centre and two local helpers that turn unit coordinates into pixels, then a single switch picks
 * the calls for the shape. Filled polygons go through Tri, while Faded and Mix derive highlight
 * and halo colours from the tint. Within a case, later calls paint over earlier ones, so their
 * order is part of the picture. Nothing is kept between calls.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Corsa.Desktop;

/// <summary>The pictogram sprite shapes, drawn from lines, triangles and rings in the square at the middle of the rectangle.</summary>
internal static class Icons
{
    /// <summary>A filled triangle whatever the order of its corners (the library fills only one winding).</summary>
    static void Tri(Vector2 a, Vector2 b, Vector2 c, RlColor col)
    {
        // Twice the signed area in screen space, where y grows downwards: positive means the
        // corners run clockwise as seen, and the library wants them counter-clockwise, so b and c
        // are swapped. The Play corners on a unit scale, (-0.5, -0.7), (-0.5, 0.7), (0.7, 0), give
        // -1.68 and are passed as they stand.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, col);
        else Raylib.DrawTriangle(a, b, c, col);
    }

    static readonly RlColor RlWhite = new((byte)255, (byte)255, (byte)255, (byte)255);

    /// <summary>
    /// Alpha is on the 0 to 255 scale, not 0 to 1. Callers pass c.A times a fraction, so a
    /// translucent tint makes the detail fainter too; the clamp keeps the byte cast in range.
    /// </summary>
    static RlColor Faded(RlColor c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(alpha, 0f, 255f));

    /// <summary>
    /// Linear blend from a (t = 0) to b (t = 1) that keeps a's alpha. t is not clamped, so it must
    /// stay within 0 to 1: a channel of 100 mixed towards 255 by 0.7 gives 208.
    /// </summary>
    static RlColor Mix(RlColor a, RlColor b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), a.A);

    public static void Draw(SpriteShape shape, Rectangle r, RlColor c)
    {
        float s = MathF.Min(r.Width, r.Height);
        var o = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float h = s / 2;
        // Unit coordinates in the icon's square, y up.
        Vector2 P(float x, float y) => new(o.X + x * h, o.Y - y * h);
        // Takes the left edge, the top edge, then width and height, all in half-sides, so the full
        // square is 2 wide. With s = 100, R(-0.55, 0.7, 0.4, 1.4) is 20 by 70 pixels, starting
        // 27.5 left of and 35 above the centre.
        Rectangle R(float x0, float y1, float w, float hh) => new(o.X + x0 * h, o.Y - y1 * h, w * h, hh * h);
        // In pixels, unlike the arguments of P and R. The 2-pixel floor takes over when the square
        // is smaller than about 17 pixels, so that strokes stay visible.
        float line = MathF.Max(2f, s * 0.12f);
        var shade = new RlColor((byte)(c.R * 0.6f), (byte)(c.G * 0.6f), (byte)(c.B * 0.6f), c.A);
        switch (shape)
        {
            case SpriteShape.Play:
                Tri(P(-0.5f, 0.7f), P(-0.5f, -0.7f), P(0.7f, 0f), c);
                break;
            case SpriteShape.Pause:
                Raylib.DrawRectangleRec(R(-0.55f, 0.7f, 0.4f, 1.4f), c);
                Raylib.DrawRectangleRec(R(0.15f, 0.7f, 0.4f, 1.4f), c);
                break;
            case SpriteShape.Close:
                Raylib.DrawLineEx(P(-0.6f, 0.6f), P(0.6f, -0.6f), line, c);
                Raylib.DrawLineEx(P(-0.6f, -0.6f), P(0.6f, 0.6f), line, c);
                break;
            case SpriteShape.Check:
                Raylib.DrawLineEx(P(-0.65f, 0f), P(-0.2f, -0.5f), line, c);
                Raylib.DrawLineEx(P(-0.2f, -0.5f), P(0.7f, 0.55f), line, c);
                break;
            case SpriteShape.Info:
                Raylib.DrawRing(o, 0.8f * h - line * 0.7f, 0.8f * h, 0, 360, 32, c);
                Raylib.DrawCircleV(P(0f, 0.38f), line * 0.75f, c);
                // R expects units, so the pixel stroke is divided by h; starting at minus half
                // that width centres the stem.
                Raylib.DrawRectangleRec(R(-line / h * 0.5f, 0.16f, line / h, 0.62f), c);
                break;
            case SpriteShape.Gear:
                // Eight square teeth round a thick ring.
                for (int i = 0; i < 8; i++)
                {
                    // Teeth stand 45 degrees apart and start at radius 0.42, inside the ring drawn
                    // next (0.22 to 0.62), which hides their inner ends and leaves the hole open.
                    float a = i * MathF.PI / 4f;
                    Raylib.DrawLineEx(P(MathF.Cos(a) * 0.42f, MathF.Sin(a) * 0.42f), P(MathF.Cos(a) * 0.85f, MathF.Sin(a) * 0.85f), s * 0.17f, c);
                }
                Raylib.DrawRing(o, 0.22f * h, 0.62f * h, 0, 360, 32, c);
                break;
            case SpriteShape.Back:
                Tri(P(0.5f, 0.7f), P(-0.6f, 0f), P(0.5f, -0.7f), c);
                break;
            case SpriteShape.SoundOn:
            case SpriteShape.SoundOff:
                Raylib.DrawRectangleRec(R(-0.7f, 0.25f, 0.35f, 0.5f), c);
                // The cone is a four-cornered shape split along a shared diagonal. It starts at x
                // = -0.4, a little inside the box that ends at -0.35, so no gap shows.
                Tri(P(-0.4f, 0.25f), P(-0.4f, -0.25f), P(0.05f, -0.65f), c);
                Tri(P(-0.4f, 0.25f), P(0.05f, -0.65f), P(0.05f, 0.65f), c);
                if (shape == SpriteShape.SoundOff)
                {
                    Raylib.DrawLineEx(P(0.25f, 0.3f), P(0.75f, -0.3f), line * 0.7f, c);
                    Raylib.DrawLineEx(P(0.25f, -0.3f), P(0.75f, 0.3f), line * 0.7f, c);
                }
                else
                {
                    // Library angles are in degrees and run clockwise on screen from the right,
                    // the opposite way to angles passed through P. From -50 to 50 is therefore an
                    // arc facing right.
                    Raylib.DrawRing(P(0.05f, 0), 0.4f * h, 0.4f * h + line * 0.6f, -50, 50, 12, c);
                    Raylib.DrawRing(P(0.05f, 0), 0.7f * h, 0.7f * h + line * 0.6f, -50, 50, 12, c);
                }
                break;
            case SpriteShape.Star:
                for (int i = 0; i < 5; i++)
                {
                    // Tips are 72 degrees apart, the first pointing straight up, with the notches
                    // 36 degrees to either side. Each point is one outer triangle plus one back to
                    // the centre; neighbours share a notch, so the five inner triangles fill the
                    // middle.
                    float a0 = MathF.PI / 2 + i * 2 * MathF.PI / 5;
                    float a1 = a0 + MathF.PI / 5, am = a0 - MathF.PI / 5;
                    var tip = P(MathF.Cos(a0) * 0.85f, MathF.Sin(a0) * 0.85f);
                    var left = P(MathF.Cos(am) * 0.35f, MathF.Sin(am) * 0.35f);
                    var right = P(MathF.Cos(a1) * 0.35f, MathF.Sin(a1) * 0.35f);
                    Tri(tip, left, right, c);
                    Tri(o, right, left, c);
                }
                break;
            case SpriteShape.Coin:
                Raylib.DrawCircleV(o, 0.85f * h, c);
                Raylib.DrawRing(o, 0.55f * h, 0.55f * h + line * 0.5f, 0, 360, 32, shade);
                break;
            case SpriteShape.Gem:
                Tri(P(-0.75f, 0.25f), P(0f, -0.8f), P(0.75f, 0.25f), c);
                Tri(P(-0.75f, 0.25f), P(0.75f, 0.25f), P(0.4f, 0.65f), c);
                Tri(P(-0.75f, 0.25f), P(0.4f, 0.65f), P(-0.4f, 0.65f), c);
                Raylib.DrawLineEx(P(-0.75f, 0.25f), P(0.75f, 0.25f), MathF.Max(1f, line * 0.3f), shade);
                break;
            case SpriteShape.Lock:
                // 180 to 360 degrees is the upper half of the ring; its centre lies on the body's
                // top edge at y = 0.2, so both ends meet the body.
                Raylib.DrawRing(P(0, 0.2f), 0.3f * h, 0.3f * h + line * 0.8f, 180, 360, 16, c);
                Raylib.DrawRectangleRounded(R(-0.55f, 0.2f, 1.1f, 0.85f), 0.25f, 6, c);
                Raylib.DrawCircleV(P(0, -0.2f), 0.12f * h, shade);
                break;
            case SpriteShape.Home:
                Tri(P(-0.8f, 0.1f), P(0.8f, 0.1f), P(0f, 0.8f), c);
                Raylib.DrawRectangleRec(R(-0.55f, 0.1f, 1.1f, 0.8f), c);
                // The door's foot is at -0.25 - 0.45 = -0.7, level with the foot of the walls at
                // 0.1 - 0.8.
                Raylib.DrawRectangleRec(R(-0.15f, -0.25f, 0.3f, 0.45f), shade);
                break;
            case SpriteShape.Restart:
                // Leaves a 60-degree gap at the right, from 20 degrees above the horizontal to 40
                // below; the arrowhead overlaps the ring's upper right.
                Raylib.DrawRing(o, 0.5f * h, 0.5f * h + line, 40, 340, 24, c);
                Tri(P(0.3f, 0.8f), P(0.3f, 0.15f), P(0.85f, 0.5f), c);
                break;
            case SpriteShape.Video:
                Raylib.DrawRectangleRounded(R(-0.8f, 0.5f, 1.1f, 1.0f), 0.3f, 6, c);
                Tri(P(0.3f, 0f), P(0.8f, -0.45f), P(0.8f, 0.45f), c);
                break;
            case SpriteShape.Shop:
                Tri(P(-0.75f, 0.35f), P(0.75f, 0.35f), P(0.55f, -0.45f), c);
                Tri(P(-0.75f, 0.35f), P(0.55f, -0.45f), P(-0.55f, -0.45f), c);
                Raylib.DrawRing(P(0, 0.35f), 0.3f * h, 0.3f * h + line * 0.6f, 180, 360, 16, c);
                break;
            case SpriteShape.Trophy:
                // 0 to 180 degrees is the lower half, giving a bowl with a flat rim. It reaches
                // down to -0.05, so the stem starting at 0 joins it without a gap.
                Raylib.DrawCircleSector(P(0, 0.55f), 0.6f * h, 0, 180, 16, c);
                Raylib.DrawRectangleRec(R(-0.1f, 0.0f, 0.2f, 0.45f), c);
                Raylib.DrawRectangleRec(R(-0.45f, -0.45f, 0.9f, 0.25f), c);
                break;
            case SpriteShape.Hand:
                // A hand pointing up: the index finger at the thumb's side of the palm, the other three
                // folded over it as knuckles, and the thumb out to the left.
                Raylib.DrawRectangleRounded(R(-0.45f, 0.95f, 0.3f, 1.0f), 0.9f, 8, c);
                Raylib.DrawRectangleRounded(R(-0.45f, 0.2f, 0.95f, 0.95f), 0.45f, 8, c);
                // Three knuckles of 0.21 from x = -0.13 end at 0.5, the palm's right edge. They
                // share the palm's colour, so the shaded lines below, at 0.08 and 0.29, are what
                // separates them.
                for (int k = 0; k < 3; k++)
                    Raylib.DrawRectangleRounded(R(-0.13f + k * 0.21f, 0.38f, 0.21f, 0.4f), 0.9f, 8, c);
                Raylib.DrawRectangleRounded(R(-0.78f, 0.0f, 0.45f, 0.25f), 0.9f, 8, c);
                for (int k = 0; k < 2; k++)
                    Raylib.DrawLineEx(P(0.08f + k * 0.21f, 0.36f), P(0.08f + k * 0.21f, 0.12f), MathF.Max(1f, line * 0.25f), shade);
                Raylib.DrawLineEx(P(-0.15f, 0.36f), P(-0.15f, 0.05f), MathF.Max(1f, line * 0.25f), shade);
                break;
            case SpriteShape.Instagram:
                Raylib.DrawRectangleRoundedLinesEx(R(-0.75f, 0.75f, 1.5f, 1.5f), 0.4f, 8, line * 0.7f, c);
                Raylib.DrawRing(o, 0.32f * h, 0.32f * h + line * 0.6f, 0, 360, 24, c);
                Raylib.DrawCircleV(P(0.42f, 0.42f), 0.1f * h, c);
                break;
            case SpriteShape.Facebook:
                // A lower-case f: the stem, its hook and the bar.
                Raylib.DrawRectangleRec(R(-0.22f, 0.4f, 0.3f, 1.25f), c);
                // The upper left quarter of a ring. Its left end spans x = -0.22 to 0.08, exactly
                // the stem's width, and its top spans y = 0.65 to 0.95, which the next rectangle
                // carries on to the right.
                Raylib.DrawRing(P(0.33f, 0.4f), 0.25f * h, 0.55f * h, 180, 270, 12, c);
                Raylib.DrawRectangleRec(R(0.2f, 0.95f, 0.3f, 0.3f), c);
                Raylib.DrawRectangleRec(R(-0.5f, 0.15f, 0.9f, 0.24f), c);
                break;
            case SpriteShape.YouTube:
                Raylib.DrawRectangleRounded(R(-0.85f, 0.55f, 1.7f, 1.1f), 0.45f, 8, c);
                // The triangle's red is fixed and takes only its alpha from the tint.
                Tri(P(-0.2f, 0.3f), P(-0.2f, -0.3f), P(0.35f, 0f), new RlColor((byte)230, (byte)33, (byte)23, c.A));
                break;
            case SpriteShape.Ball:
                Raylib.DrawCircleV(o, 0.85f * h, shade);
                // Shifted up and left over the darker disc, leaving a crescent of shade that is
                // widest at the lower right.
                Raylib.DrawCircleV(P(-0.07f, 0.07f), 0.76f * h, c);
                Raylib.DrawCircleV(P(-0.32f, 0.35f), 0.17f * h, Faded(RlWhite, c.A * 0.7f));
                break;
            case SpriteShape.MetalBall:
                Raylib.DrawCircleV(o, 0.85f * h, shade);
                // The gradient's centre takes whole pixels, hence the casts. Its outer colour has
                // zero alpha, so the shaded disc shows through more and more away from the
                // highlight.
                Raylib.DrawCircleGradient((int)P(-0.25f, 0.3f).X, (int)P(-0.25f, 0.3f).Y, 0.95f * h, Mix(c, RlWhite, 0.85f), Faded(c, 0f));
                Raylib.DrawRing(o, 0.55f * h, 0.72f * h, 20, 160, 16, Faded(shade, c.A * 0.8f));
                Raylib.DrawCircleV(P(-0.3f, 0.35f), 0.1f * h, RlWhite);
                break;
            case SpriteShape.GlassBall:
                Raylib.DrawCircleV(o, 0.85f * h, Faded(c, c.A * 0.3f));
                Raylib.DrawRing(o, 0.85f * h - line * 0.5f, 0.85f * h, 0, 360, 32, c);
                // 200 to 250 degrees lies at the upper left, a reflection opposite the small spot
                // at the lower right.
                Raylib.DrawRing(o, 0.55f * h, 0.55f * h + line * 0.35f, 200, 250, 8, Faded(RlWhite, c.A * 0.9f));
                Raylib.DrawCircleV(P(0.35f, -0.35f), 0.08f * h, Faded(RlWhite, c.A * 0.8f));
                break;
            case SpriteShape.GlowBall:
                // The two halos add up: with an opaque tint the outer band covers 18 percent and
                // the inner about 47 (1 - 0.82 * 0.65), so the glow strengthens towards the core.
                Raylib.DrawCircleV(o, 1.0f * h, Faded(c, c.A * 0.18f));
                Raylib.DrawCircleV(o, 0.88f * h, Faded(c, c.A * 0.35f));
                Raylib.DrawCircleGradient((int)o.X, (int)o.Y, 0.72f * h, Mix(c, RlWhite, 0.7f), c);
                break;
            default:
                // A shape without a case of its own still shows as a plain dot.
                Raylib.DrawCircleV(o, 0.5f * h, c);
                break;
        }
    }
}
