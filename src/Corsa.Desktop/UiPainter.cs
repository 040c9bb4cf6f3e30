using System.Numerics;
using Corsa.Engine.Hosting;
using Raylib_cs;
using EColor = Corsa.Engine.Core.Color;
using RlColor = Raylib_cs.Color;
using Image = Corsa.Engine.UI.Image;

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

    // The button under the mouse, and whether the mouse holds it down: they light up and press in.
    Button? hovered;
    bool pressing;

    public void Paint(GameHost host, int width, int height)
    {
        this.height = height;
        PaintedLastFrame = 0;
        hovered = null;
        pressing = false;
        if (Raylib.IsCursorOnScreen())
        {
            var m = Raylib.GetMousePosition();
            hovered = host.Ui.HandlerAt(new Vector2(m.X, height - m.Y)) as Button;
            if (hovered != null && !hovered.IsInteractable()) hovered = null;
            pressing = hovered != null && Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        var items = host.Ui.BuildDrawList(width, height);
        // Panels just hidden fade away over the rest of their own canvas (under any canvas drawn later, such as
        // the scene fader); nothing can touch them any more.
        var fading = host.Ui.BuildFadingList(width, height);
        if (fading.Count > 0 && ghostDone.Length < fading.Count) ghostDone = new bool[Math.Max(fading.Count, ghostDone.Length * 2)];
        Array.Clear(ghostDone, 0, Math.Min(ghostDone.Length, fading.Count));
        var field = host.Ui.FocusedField;
        var editedText = field?.textComponent;
        // The caret blinks on real time: a paused game still shows where typing goes.
        bool caretOn = host.Time.realtimeSinceStartup % CaretBlink < CaretBlink * 0.6f;
        Canvas? canvas = null;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (fading.Count > 0 && !ReferenceEquals(item.canvas, canvas))
            {
                if (canvas != null) PaintFading(fading, canvas);
                canvas = item.canvas;
            }
            switch (item.graphic)
            {
                case Image img: PaintImage(img, item); break;
                case Text txt:
                    PaintText(txt, item);
                    if (caretOn && ReferenceEquals(txt, editedText)) PaintCaret(txt, item, field!.caretPosition);
                    break;
            }
        }
        // The last canvas's, then those of canvases that show nothing now, on top.
        if (fading.Count > 0)
        {
            if (canvas != null) PaintFading(fading, canvas);
            PaintFading(fading, null);
        }
        PaintFocusRing(host, width, height);
    }

    bool[] ghostDone = new bool[64];

    /// <summary>Paints the fading items of <paramref name="canvas"/> not yet painted this frame (all of them for null).</summary>
    void PaintFading(List<UiDrawItem> fading, Canvas? canvas)
    {
        for (int i = 0; i < fading.Count; i++)
        {
            if (ghostDone[i]) continue;
            var item = fading[i];
            if (canvas != null && !ReferenceEquals(item.canvas, canvas)) continue;
            ghostDone[i] = true;
            switch (item.graphic)
            {
                case Image img: PaintImage(img, item); break;
                case Text txt: PaintText(txt, item); break;
            }
        }
    }

    static readonly RlColor RingColor = new(255, 214, 64, 255);

    /// <summary>A bright frame around the button the keyboard would press, or the text field it types into.</summary>
    void PaintFocusRing(GameHost host, int width, int height)
    {
        var b = host.Ui.FocusedControl;
        if (b == null) return;
        var r = ToWindow(host.Ui.ScreenRectOf(b.transform));
        float thick = Math.Clamp(Math.Min(width, height) / 120f, 2f, 8f);
        var ring = new Rectangle(r.X - thick * 1.5f, r.Y - thick * 1.5f, r.Width + thick * 3f, r.Height + thick * 3f);
        float roundness = ring.Height > 0 ? Math.Clamp(ring.Height * 0.4f / Math.Min(ring.Width, ring.Height), 0f, 1f) : 0f;
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 10, thick, RingColor);
    }

    /// <summary>Seconds of one blink of a text field's caret.</summary>
    public const float CaretBlink = 1f;

    /// <summary>A thin bar before the character at <paramref name="caret"/>, in the text's own colour.</summary>
    void PaintCaret(Text txt, in UiDrawItem item, int caret)
    {
        var c = item.color;
        if (c.a <= 0.001f) return;
        var r = ToWindow(item.screenRect);
        var font = fonts.font;
        ReadOnlySpan<char> all = txt.text;
        float size = MathF.Max(1f, item.fontSizePixels);
        int lineCount = 1;
        if (all.Length == 0) { lineStarts[0] = 0; lineEnds[0] = 0; }
        else size = Fit(all, font, size, r.Width, r.Height, out lineCount);
        float spacing = size * 0.02f;
        float lineHeight = LineHeight(size);
        float block = BlockHeight(lineCount, size);
        int a = (int)txt.alignment;
        int col3 = a % 3, row3 = a / 3;
        float top = row3 switch { 0 => r.Y, 1 => r.Y + (r.Height - block) / 2, _ => r.Y + r.Height - block };
        int line = 0;
        while (line < lineCount - 1 && caret > lineEnds[line]) line++;
        var piece = all[lineStarts[line]..lineEnds[line]];
        float w = Measure(piece, font, size, spacing);
        float x = col3 switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.X + r.Width - w };
        int into = Math.Clamp(caret - lineStarts[line], 0, piece.Length);
        x += Measure(piece[..into], font, size, spacing);
        float thickness = MathF.Max(2f, size * 0.06f);
        Raylib.DrawRectangleRec(new Rectangle(MathF.Round(x + spacing), MathF.Round(top + line * lineHeight), thickness, size), SceneRenderer.ToRl(c));
    }

    /// <summary>Screen pixels (bottom-left origin) to a window rectangle (top-left origin, y down).</summary>
    Rectangle ToWindow(Rect r) => new(r.x, height - (r.y + r.height), r.width, r.height);

    /// <summary>How a button face looks in its state.</summary>
    public enum Look { Plain, Normal, Hovered, Pressed, Disabled }

    /// <summary>The look of an image: a button's face (its target graphic) by the button's state, else plain.</summary>
    Look LookOf(Image img)
    {
        var button = img.gameObject.GetComponent<Button>();
        if (button == null || !ReferenceEquals(button.Graphic, img)) return Look.Plain;
        if (!button.IsInteractable()) return Look.Disabled;
        if (!ReferenceEquals(button, hovered)) return Look.Normal;
        return pressing ? Look.Pressed : Look.Hovered;
    }

    /// <summary>The face colour of a look: lighter under the mouse, darker held down, greyed when it cannot be used.</summary>
    public static EColor Tint(EColor c, Look look)
    {
        switch (look)
        {
            case Look.Hovered:
                return new EColor(c.r + (1f - c.r) * 0.16f, c.g + (1f - c.g) * 0.16f, c.b + (1f - c.b) * 0.16f, c.a);
            case Look.Pressed:
                return new EColor(c.r * 0.8f, c.g * 0.8f, c.b * 0.8f, c.a);
            case Look.Disabled:
            {
                float grey = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
                return new EColor(c.r + (grey - c.r) * 0.7f, c.g + (grey - c.g) * 0.7f, c.b + (grey - c.b) * 0.7f, c.a * 0.85f);
            }
            default: return c;
        }
    }

    void PaintImage(Image img, in UiDrawItem item)
    {
        var c = item.color;
        if (c.a <= 0.001f) return;
        var r = ToWindow(item.screenRect);
        PaintedLastFrame++;
        switch (img.Shape)
        {
            case SpriteShape.Rectangle:
                Raylib.DrawRectangleRec(r, SceneRenderer.ToRl(c));
                break;
            case SpriteShape.RoundedRectangle:
            {
                // The library's roundness is the corner radius over half the shorter side.
                float roundness = Math.Clamp((img.sprite?.cornerRadius ?? 0.2f) * 2f, 0f, 1f);
                var look = LookOf(img);
                // Every rounded panel and button sits on a shadow: a button's is a darker lip of its own colour
                // (gone when it is held down or unusable), a panel's a soft dark one.
                float drop = MathF.Max(2f, MathF.Round(r.Height * (look == Look.Plain ? 0.03f : 0.06f)));
                if (look is Look.Normal or Look.Hovered)
                    Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + drop, r.Width, r.Height), roundness, 10,
                        SceneRenderer.ToRl(new EColor(c.r * 0.55f, c.g * 0.55f, c.b * 0.55f, c.a)));
                else if (look == Look.Plain && c.a >= 0.95f)
                    Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + drop, r.Width, r.Height), roundness, 10,
                        SceneRenderer.ToRl(new EColor(0f, 0f, 0f, c.a * 0.22f)));
                Raylib.DrawRectangleRounded(r, roundness, 10, SceneRenderer.ToRl(Tint(c, look)));
                break;
            }
            case SpriteShape.Circle:
            {
                var look = LookOf(img);
                Raylib.DrawEllipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2), r.Width / 2, r.Height / 2, SceneRenderer.ToRl(Tint(c, look)));
                break;
            }
            default:
                Icons.Draw(img.Shape, r, SceneRenderer.ToRl(c));
                break;
        }
    }

    /// <summary>Text brighter than this (luma, 0 to 1) gets a shadow; darker text is drawn on light faces already.</summary>
    public const float TextShadowAbove = 0.5f;
    /// <summary>The shadow's opacity at full text opacity, and how far down it falls, as a share of the font size.</summary>
    public const float TextShadowAlpha = 0.45f, TextShadowDrop = 0.06f;

    void PaintText(Text txt, in UiDrawItem item)
    {
        var c = item.color;
        if (c.a <= 0.001f || txt.text.Length == 0) return;
        PaintedLastFrame++;
        var col = SceneRenderer.ToRl(c);
        var r = ToWindow(item.screenRect);
        var font = fonts.font;
        ReadOnlySpan<char> all = txt.text;
        float size = Fit(all, font, MathF.Max(1f, item.fontSizePixels), r.Width, r.Height, out int lineCount);
        float spacing = size * 0.02f;
        // Light text sits on a soft dark shadow, so it reads on any backdrop: a bright sky, the track, a button.
        bool shadowed = c.r * 0.3f + c.g * 0.59f + c.b * 0.11f > TextShadowAbove;
        var shadow = SceneRenderer.ToRl(new EColor(0f, 0f, 0f, TextShadowAlpha * c.a * c.a));
        float drop = MathF.Max(1f, MathF.Round(size * TextShadowDrop));
        var shadowOffset = new Vector2(drop * 0.5f, drop);

        float lineHeight = LineHeight(size);
        float block = BlockHeight(lineCount, size);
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
                var at = new Vector2(MathF.Round(x), MathF.Round(top + line * lineHeight));
                fixed (byte* p = utf8.Encode(piece, fonts))
                {
                    if (shadowed) Raylib.DrawTextEx(font, (sbyte*)p, at + shadowOffset, size, spacing, shadow);
                    Raylib.DrawTextEx(font, (sbyte*)p, at, size, spacing, col);
                }
            }
        }
    }

    /// <summary>
    /// The font size the text is drawn at, laid out into lines (explicit breaks, then words wrapped to the box's width):
    /// <paramref name="size"/>, or smaller when a word alone is wider than the box, so that no label spills over
    /// its button's icon or edge. Words are wrapped only onto lines the box has the height for: otherwise each
    /// explicit line stays whole, made smaller to fit the width (a one-line greeting under a field never spills
    /// over the field).
    /// </summary>
    float Fit(ReadOnlySpan<char> all, Font font, float size, float maxWidth, float maxHeight, out int lineCount)
    {
        lineCount = Layout(all, font, size, size * 0.02f, maxWidth);
        if (maxWidth <= 0f) return size;
        float wrapWidth = maxWidth;
        if (lineCount > 1 && BlockHeight(lineCount, size) > maxHeight + 0.5f)
        {
            int whole = Layout(all, font, size, size * 0.02f, 0f);
            if (whole < lineCount)
            {
                wrapWidth = 0f;
                lineCount = whole;
            }
        }
        float widest = 0f;
        for (int i = 0; i < lineCount; i++) widest = MathF.Max(widest, Measure(all[lineStarts[i]..lineEnds[i]], font, size, size * 0.02f));
        if (widest <= maxWidth) return size;
        size = MathF.Max(1f, MathF.Floor(size * maxWidth / widest));
        lineCount = Layout(all, font, size, size * 0.02f, wrapWidth);
        return size;
    }

    /// <summary>The height of <paramref name="lines"/> lines of text at this size, from the first line's top to the
    /// last one's bottom.</summary>
    static float BlockHeight(int lines, float size) => lines * LineHeight(size) - (LineHeight(size) - size);

    static float LineHeight(float size) => size * 1.15f;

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
        fixed (byte* p = utf8.Encode(s, fonts))
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }
}
