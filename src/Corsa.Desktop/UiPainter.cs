using System.Numerics;
using Corsa.Engine;
using Corsa.Engine.Hosting;
using Raylib_cs;
using EColor = Corsa.Engine.Color;
using RlColor = Raylib_cs.Color;
using Image = Corsa.Engine.Image;

namespace Corsa.Desktop;

/// <summary>
/// Paints the canvases over the 3D picture: the active scene's, then the persistent ones, each in its
/// sorting order, and inside a canvas every element in hierarchy order (parents under their children).
/// </summary>
internal sealed unsafe class UiPainter
{
    readonly FontSet fonts;
    readonly Utf8Text utf8 = new();
    readonly List<Canvas> canvases = new(8);
    int width, height;
    float scale;

    /// <summary>Elements painted in the last frame (images and texts).</summary>
    public int PaintedLastFrame { get; private set; }

    public UiPainter(FontSet fonts) => this.fonts = fonts;

    public void Paint(GameHost host, int width, int height)
    {
        this.width = width;
        this.height = height;
        PaintedLastFrame = 0;
        if (host.ActiveScene != null) PaintScene(host.ActiveScene);
        PaintScene(host.Persistent);
    }

    void PaintScene(Scene scene)
    {
        canvases.Clear();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.destroyed || !go.activeInHierarchy) continue;
            var c = go.GetComponent<Canvas>();
            if (c == null || HasCanvasAbove(go)) continue;
            // Stable insertion by sorting order.
            int at = canvases.Count;
            while (at > 0 && canvases[at - 1].sortingOrder > c.sortingOrder) at--;
            canvases.Insert(at, c);
        }
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            scale = UiLayout.Scale(canvas, width, height);
            var root = new UiRect(0, 0, width / scale, height / scale);
            PaintTree(canvas.transform, root);
        }
    }

    static bool HasCanvasAbove(GameObject go)
    {
        for (var t = go.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    void PaintTree(Engine.Transform t, UiRect parentRect)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed) return;
        var rect = t is RectTransform rt && go.GetComponent<Canvas>() == null ? UiLayout.Child(rt, parentRect) : parentRect;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image img when img.enabled: PaintImage(img, rect); break;
                case Text txt when txt.enabled: PaintText(txt, rect); break;
            }
        }
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) PaintTree(kids[i], rect);
    }

    /// <summary>Canvas units to a window rectangle (top-left origin, y down).</summary>
    Rectangle ToScreen(UiRect r) => new(r.x * scale, height - (r.y + r.height) * scale, r.width * scale, r.height * scale);

    EColor Tint(Graphic g)
    {
        var c = g.color;
        // A button that cannot be pressed shows its graphic dimmed.
        var button = g.gameObject.GetComponent<Button>();
        if (button != null && !button.interactable && (button.targetGraphic == null || button.targetGraphic == g))
            c = new EColor(c.r * 0.78f, c.g * 0.78f, c.b * 0.78f, c.a * 0.5f);
        return c;
    }

    void PaintImage(Image img, UiRect rect)
    {
        var c = Tint(img);
        if (c.a <= 0.001f) return;
        var col = SceneRenderer.ToRl(c);
        var r = ToScreen(rect);
        PaintedLastFrame++;
        var shape = img.sprite?.shape ?? SpriteShape.Rectangle;
        switch (shape)
        {
            case SpriteShape.Rectangle:
                Raylib.DrawRectangleRec(r, col);
                break;
            case SpriteShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(r, 0.35f, 8, col);
                break;
            case SpriteShape.Circle:
                Raylib.DrawCircleV(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), MathF.Min(r.Width, r.Height) / 2, col);
                break;
            case SpriteShape.Icon:
                Icons.Draw(img.sprite!.name, r, col);
                break;
        }
    }

    void PaintText(Text txt, UiRect rect)
    {
        var c = Tint(txt);
        if (c.a <= 0.001f || string.IsNullOrEmpty(txt.text)) return;
        PaintedLastFrame++;
        var col = SceneRenderer.ToRl(c);
        var r = ToScreen(rect);
        float size = MathF.Max(1f, txt.fontSize * scale);
        float spacing = size * 0.02f;
        var font = fonts.font;

        // Lines: explicit breaks, then words wrapped to the rectangle's width.
        ReadOnlySpan<char> all = txt.text;
        int lineCount = CountLines(all, font, size, spacing, r.Width);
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
        int line = 0;
        int start = 0;
        while (start <= all.Length)
        {
            int end = NextLineEnd(all, start, font, size, spacing, r.Width, out int next);
            var piece = all[start..end];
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
            line++;
            if (next >= all.Length) break;
            start = next;
        }
    }

    int CountLines(ReadOnlySpan<char> all, Font font, float size, float spacing, float maxWidth)
    {
        int n = 0, start = 0;
        while (true)
        {
            NextLineEnd(all, start, font, size, spacing, maxWidth, out int next);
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
        int end = hardEnd;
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
        return end;
    }

    float Measure(ReadOnlySpan<char> s, Font font, float size, float spacing)
    {
        if (s.Length == 0) return 0;
        fixed (byte* p = utf8.Encode(s))
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }
}
