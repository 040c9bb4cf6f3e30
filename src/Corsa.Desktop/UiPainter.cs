using System.Numerics;
using Corsa.Engine;
using Corsa.Engine.Hosting;
using Raylib_cs;
using EColor = Corsa.Engine.Color;
using RlColor = Raylib_cs.Color;
using Image = Corsa.Engine.Image;

namespace Corsa.Desktop;

/// <summary>
/// Paints the UI over the 3D picture from the engine's draw list: the active scene's canvases, then the
/// persistent ones, each element in the order the UI lays them out, at its screen rectangle and colour.
/// </summary>
internal sealed unsafe class UiPainter
{
    readonly FontSet fonts;
    readonly Utf8Text utf8 = new();
    int height;
    // Where each line of the text being painted starts and ends; grown when a text has more lines, then reused.
    int[] lineStarts = new int[8];
    int[] lineEnds = new int[8];

    /// <summary>Elements painted in the last frame (images and texts).</summary>
    public int PaintedLastFrame { get; private set; }

    public UiPainter(FontSet fonts) => this.fonts = fonts;

    public void Paint(GameHost host, int width, int height)
    {
        this.height = height;
        PaintedLastFrame = 0;
        var items = host.Ui.BuildDrawList(width, height);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.graphic)
            {
                case Image img: PaintImage(img, item); break;
                case Text txt: PaintText(txt, item); break;
            }
        }
    }

    /// <summary>Screen pixels (bottom-left origin) to a window rectangle (top-left origin, y down).</summary>
    Rectangle ToWindow(Rect r) => new(r.x, height - (r.y + r.height), r.width, r.height);

    void PaintImage(Image img, in UiDrawItem item)
    {
        var c = item.color;
        if (c.a <= 0.001f) return;
        var col = SceneRenderer.ToRl(c);
        var r = ToWindow(item.screenRect);
        PaintedLastFrame++;
        switch (img.Shape)
        {
            case SpriteShape.Rectangle:
                Raylib.DrawRectangleRec(r, col);
                break;
            case SpriteShape.RoundedRectangle:
                // The library's roundness is the corner radius over half the shorter side.
                float roundness = Math.Clamp((img.sprite?.cornerRadius ?? 0.2f) * 2f, 0f, 1f);
                Raylib.DrawRectangleRounded(r, roundness, 10, col);
                break;
            case SpriteShape.Circle:
                Raylib.DrawEllipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2), r.Width / 2, r.Height / 2, col);
                break;
            default:
                Icons.Draw(img.Shape, r, col);
                break;
        }
    }

    void PaintText(Text txt, in UiDrawItem item)
    {
        var c = item.color;
        if (c.a <= 0.001f || txt.text.Length == 0) return;
        PaintedLastFrame++;
        var col = SceneRenderer.ToRl(c);
        var r = ToWindow(item.screenRect);
        float size = MathF.Max(1f, item.fontSizePixels);
        float spacing = size * 0.02f;
        var font = fonts.font;

        // Lines: explicit breaks, then words wrapped to the rectangle's width.
        ReadOnlySpan<char> all = txt.text;
        int lineCount = Layout(all, font, size, spacing, r.Width);
        float lineHeight = size * 1.15f;
        float block = lineCount * lineHeight - (lineHeight - size);
        int a = (int)txt.alignment;
        int col3 = a % 3, row3 = a / 3; // 0 left/upper, 1 centre/middle, 2 right/lower
        float top = row3 switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - block) / 2,
            _ => r.Y + r.Height - block,
        };
        for (int line = 0; line < lineCount; line++)
        {
            var piece = all[lineStarts[line]..lineEnds[line]];
            float w = Measure(piece, font, size, spacing);
            float x = col3 switch
            {
                0 => r.X,
                1 => r.X + (r.Width - w) / 2,
                _ => r.X + r.Width - w,
            };
            if (piece.Length > 0)
            {
                fixed (byte* p = utf8.Encode(piece))
                    Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(top + line * lineHeight)), size, spacing, col);
            }
        }
    }

    /// <summary>Breaks the text into lines once, into <see cref="lineStarts"/> and <see cref="lineEnds"/>; returns how many.</summary>
    int Layout(ReadOnlySpan<char> all, Font font, float size, float spacing, float maxWidth)
    {
        int n = 0, start = 0;
        while (true)
        {
            int end = NextLineEnd(all, start, font, size, spacing, maxWidth, out int next);
            if (n == lineStarts.Length)
            {
                Array.Resize(ref lineStarts, n * 2);
                Array.Resize(ref lineEnds, n * 2);
            }
            lineStarts[n] = start;
            lineEnds[n] = end;
            n++;
            if (next >= all.Length) return n;
            start = next;
        }
    }

    /// <summary>End of the line that starts at <paramref name="start"/>; <paramref name="next"/> is where the following one starts.</summary>
    int NextLineEnd(ReadOnlySpan<char> all, int start, Font font, float size, float spacing, float maxWidth, out int next)
    {
        int hardEnd = all[start..].IndexOf('\n');
        hardEnd = hardEnd < 0 ? all.Length : start + hardEnd;
        if (maxWidth > 0 && Measure(all[start..hardEnd], font, size, spacing) > maxWidth)
        {
            // Take words while they fit; a single word wider than the box stays whole.
            int lastFit = -1;
            for (int i = start; i < hardEnd; i++)
            {
                if (all[i] != ' ') continue;
                if (Measure(all[start..i], font, size, spacing) > maxWidth) break;
                lastFit = i;
            }
            if (lastFit > start)
            {
                next = lastFit + 1;
                return lastFit;
            }
        }
        next = hardEnd + 1;
        return hardEnd;
    }

    float Measure(ReadOnlySpan<char> s, Font font, float size, float spacing)
    {
        if (s.Length == 0) return 0;
        fixed (byte* p = utf8.Encode(s))
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }
}
