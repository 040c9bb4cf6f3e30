using System.Numerics;
using Raylib_cs;

namespace Corsa.Desktop;

/// <summary>Small pictograms drawn from shapes, chosen by the sprite's (lower-case) name: play, pause, close, check,
/// left, right, sound, mute, star, coin, gem, home, restart, video. An unknown name draws a dot.</summary>
internal static class Icons
{
    /// <summary>A filled triangle whatever the order of its corners (the library only fills one winding).</summary>
    static void Tri(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, col);
        else Raylib.DrawTriangle(a, b, c, col);
    }

    public static void Draw(string name, Rectangle r, Color c)
    {
        float s = MathF.Min(r.Width, r.Height);
        var o = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float h = s / 2;
        Vector2 P(float x, float y) => new(o.X + x * h, o.Y - y * h); // unit coordinates, y up
        float line = MathF.Max(2f, s * 0.12f);
        switch (name)
        {
            case "play":
                Tri(P(-0.5f, 0.7f), P(-0.5f, -0.7f), P(0.7f, 0f), c);
                break;
            case "pause":
                Raylib.DrawRectangleRec(new Rectangle(P(-0.55f, 0.7f), 0.4f * h, 1.4f * h), c);
                Raylib.DrawRectangleRec(new Rectangle(P(0.15f, 0.7f), 0.4f * h, 1.4f * h), c);
                break;
            case "close":
                Raylib.DrawLineEx(P(-0.6f, 0.6f), P(0.6f, -0.6f), line, c);
                Raylib.DrawLineEx(P(-0.6f, -0.6f), P(0.6f, 0.6f), line, c);
                break;
            case "check":
                Raylib.DrawLineEx(P(-0.65f, 0f), P(-0.2f, -0.5f), line, c);
                Raylib.DrawLineEx(P(-0.2f, -0.5f), P(0.7f, 0.55f), line, c);
                break;
            case "left":
                Tri(P(0.5f, 0.7f), P(-0.6f, 0f), P(0.5f, -0.7f), c);
                break;
            case "right":
                Tri(P(-0.5f, 0.7f), P(-0.5f, -0.7f), P(0.6f, 0f), c);
                break;
            case "sound":
            case "mute":
                Raylib.DrawRectangleRec(new Rectangle(P(-0.7f, 0.25f), 0.35f * h, 0.5f * h), c);
                Tri(P(-0.4f, 0.25f), P(-0.4f, -0.25f), P(0.05f, -0.65f), c);
                Tri(P(-0.4f, 0.25f), P(0.05f, -0.65f), P(0.05f, 0.65f), c);
                if (name == "mute")
                {
                    Raylib.DrawLineEx(P(0.25f, 0.3f), P(0.75f, -0.3f), line * 0.7f, c);
                    Raylib.DrawLineEx(P(0.25f, -0.3f), P(0.75f, 0.3f), line * 0.7f, c);
                }
                else
                {
                    Raylib.DrawRing(o + new Vector2(0.05f * h, 0), 0.45f * h, 0.45f * h + line * 0.6f, -45, 45, 12, c);
                    Raylib.DrawRing(o + new Vector2(0.05f * h, 0), 0.75f * h, 0.75f * h + line * 0.6f, -45, 45, 12, c);
                }
                break;
            case "star":
                for (int i = 0; i < 5; i++)
                {
                    float a0 = MathF.PI / 2 + i * 2 * MathF.PI / 5;
                    float a1 = a0 + MathF.PI / 5, am = a0 - MathF.PI / 5;
                    var tip = P(MathF.Cos(a0) * 0.8f, MathF.Sin(a0) * 0.8f);
                    var left = P(MathF.Cos(am) * 0.33f, MathF.Sin(am) * 0.33f);
                    var right = P(MathF.Cos(a1) * 0.33f, MathF.Sin(a1) * 0.33f);
                    Tri(tip, left, right, c);
                    Tri(o, right, left, c);
                }
                break;
            case "coin":
                Raylib.DrawCircleV(o, 0.8f * h, c);
                Raylib.DrawRing(o, 0.55f * h, 0.55f * h + line * 0.5f, 0, 360, 24, new Color(0, 0, 0, 60));
                break;
            case "gem":
                Tri(P(-0.7f, 0.2f), P(0f, -0.8f), P(0.7f, 0.2f), c);
                Tri(P(-0.7f, 0.2f), P(0.7f, 0.2f), P(0.4f, 0.6f), c);
                Tri(P(-0.7f, 0.2f), P(0.4f, 0.6f), P(-0.4f, 0.6f), c);
                break;
            case "home":
                Tri(P(-0.8f, 0.1f), P(0.8f, 0.1f), P(0f, 0.8f), c);
                Raylib.DrawRectangleRec(new Rectangle(P(-0.55f, 0.1f), 1.1f * h, 0.8f * h), c);
                break;
            case "restart":
                Raylib.DrawRing(o, 0.5f * h, 0.5f * h + line, 40, 340, 24, c);
                Tri(P(0.35f, 0.75f), P(0.35f, 0.15f), P(0.85f, 0.45f), c);
                break;
            case "video":
                Raylib.DrawRectangleRounded(new Rectangle(P(-0.8f, 0.5f), 1.1f * h, 1.0f * h), 0.3f, 6, c);
                Tri(P(0.3f, 0f), P(0.8f, -0.45f), P(0.8f, 0.45f), c);
                break;
            default:
                Raylib.DrawCircleV(o, 0.5f * h, c);
                break;
        }
    }
}
