using System.Numerics;
using System.Text;
using Corsa.Engine.Hosting;

namespace Corsa.Engine.UI;

/// <summary>
/// The host's UI: the canvases of the active and the persistent scene in draw order, pointer presses
/// routed to the topmost button or text field under the finger, typing into the focused field.
/// </summary>
public sealed class UiSystem
{
    readonly GameHost host;
    readonly List<Canvas> ordered = new(8);
    readonly List<UiDrawItem> drawList = new(128);
    readonly List<UiDrawItem> hitList = new(128);
    readonly List<UiDrawItem> fadingList = new(64);
    readonly StringBuilder editing = new(32);
    InputField? focused;
    readonly KeyNavigation keys;

    internal UiSystem(GameHost host)
    {
        this.host = host;
        keys = new KeyNavigation(host, this);
    }

    /// <summary>The button under the keyboard's focus ring, if the ring is shown on a button.</summary>
    public Button? FocusedButton => FocusedControl as Button;

    /// <summary>The button or text field under the keyboard's focus ring, if one is shown.</summary>
    public Component? FocusedControl
    {
        get { keys.Validate(); return keys.focused; }
    }

    /// <summary>An element's rectangle in pixels on the host's screen (origin bottom left).</summary>
    public Rect ScreenRectOf(Transform element)
    {
        UiLayout.Compute(element, host.Screen.width, host.Screen.height, out var rect, out _);
        return rect;
    }

    /// <summary>This frame's Esc pressed a panel's back button (so it is not also a pause key).</summary>
    public bool CancelUsedThisFrame => keys.cancelFrame == host.Time.frameCount;

    /// <summary>The text field being edited, if any.</summary>
    public InputField? FocusedField => focused;

    /// <summary>The button or text field that the latest press reached (null when it reached none), and its frame.</summary>
    public Component? LastPressTarget { get; internal set; }
    public long LastPressFrame { get; internal set; } = -1;

    // ---- drawing ----

    /// <summary>Root canvases that are shown, bottom first: the active scene's by sorting order (ties in the order
    /// they joined the scene), then the persistent scene's the same way. The list is reused.</summary>
    public List<Canvas> CanvasesInDrawOrder()
    {
        ordered.Clear();
        AddSorted(host.ActiveScene);
        AddSorted(host.Persistent);
        return ordered;
    }

    void AddSorted(Scene? scene)
    {
        if (scene == null) return;
        int start = ordered.Count;
        var list = scene.Index<Canvas>();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.enabled || !c.gameObject.activeInHierarchy || !c.isRootCanvas) continue;
            // Insertion keeps equal orders in joining order.
            int at = ordered.Count;
            while (at > start && ordered[at - 1].sortingOrder > c.sortingOrder) at--;
            ordered.Insert(at, c);
        }
    }

    /// <summary>Every shown graphic of every shown canvas, first drawn first, for a screen of this size.
    /// The list is reused by the next call; read it, do not keep it.</summary>
    public List<UiDrawItem> BuildDrawList(int screenWidth, int screenHeight)
    {
        Collect(drawList, screenWidth, screenHeight, withColors: true);
        return drawList;
    }

    /// <summary><see cref="BuildDrawList(int,int)"/> for the host's screen.</summary>
    public List<UiDrawItem> BuildDrawList() => BuildDrawList(host.Screen.width, host.Screen.height);

    void Collect(List<UiDrawItem> into, int w, int h, bool withColors)
    {
        into.Clear();
        var canvases = CanvasesInDrawOrder();
        for (int i = 0; i < canvases.Count; i++) UiLayout.CollectCanvas(canvases[i], into, w, h, withColors);
    }

    /// <summary>
    /// What the window paints over <see cref="BuildDrawList(int,int)"/>: the panels marked <see cref="FadeOut"/> that
    /// were shown at the last call and are hidden now, as they looked when hidden, their alpha falling to 0 over the
    /// panel's seconds of real time; then they are gone. Call it once a painted frame, after the draw list: the call
    /// is what notices a panel going. Nothing else in the UI sees these graphics. The list is reused.
    /// </summary>
    public List<UiDrawItem> BuildFadingList(int screenWidth, int screenHeight)
    {
        fadingList.Clear();
        double now = host.Time.RealNow;
        LookForFades(host.ActiveScene, screenWidth, screenHeight, now);
        LookForFades(host.Persistent, screenWidth, screenHeight, now);
        return fadingList;
    }

    void LookForFades(Scene? scene, int w, int h, double now)
    {
        if (scene == null) return;
        var list = scene.Index<FadeOut>();
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            bool shown = !f.destroyed && f.gameObject.activeInHierarchy && CanvasShown(f.transform);
            if (shown)
            {
                f.wasShown = true;
                f.fading = false;
                continue;
            }
            if (f.wasShown)
            {
                // Hidden since the last look: keep how it looked a moment ago.
                f.wasShown = false;
                f.fading = true;
                f.hiddenAt = now;
                f.ghost.Clear();
                UiLayout.CollectSubtree(f.transform, f.ghost, w, h);
            }
            if (!f.fading) continue;
            float k = f.seconds > 0f ? (float)((now - f.hiddenAt) / f.seconds) : 1f;
            float keep = k < 1f ? (1f - k) * (1f - k) : 0f;
            // Below what a pixel can show, it is over.
            if (keep < 0.002f)
            {
                f.fading = false;
                f.ghost.Clear();
                continue;
            }
            for (int g = 0; g < f.ghost.Count; g++)
            {
                var item = f.ghost[g];
                var c = item.color;
                c.a *= keep;
                fadingList.Add(new UiDrawItem(item.graphic, item.screenRect, c, item.pixelsPerUnit, item.canvas));
            }
        }
    }

    /// <summary>The root canvas above <paramref name="t"/> is enabled (a canvas switched off hides its panels at once).</summary>
    static bool CanvasShown(Transform t)
    {
        var root = UiLayout.RootCanvasOf(t);
        return root != null && root.enabled && !root.destroyed;
    }

    // ---- hit testing ----

    /// <summary>The topmost shown raycast target under a screen point, or null. A point off the screen reaches
    /// nothing: what stands there (a panel slid away, the part of a control beyond the edge) is out of every
    /// finger's reach, and the panels that cover the screen end at its edge.</summary>
    public Graphic? RaycastAt(Vector2 screenPoint)
    {
        if (!OnScreen(screenPoint, host.Screen.width, host.Screen.height)) return null;
        Collect(hitList, host.Screen.width, host.Screen.height, withColors: false);
        for (int i = hitList.Count - 1; i >= 0; i--)
        {
            var item = hitList[i];
            if (item.graphic.raycastTarget && item.screenRect.Contains(screenPoint)) return item.graphic;
        }
        return null;
    }

    /// <summary>Whether a point in pixels (origin bottom left) lies on a screen of that size.</summary>
    public static bool OnScreen(Vector2 point, int width, int height) =>
        point.X >= 0 && point.Y >= 0 && point.X < width && point.Y < height;

    /// <summary>
    /// What a press at this point would reach: the first enabled button or text field on the topmost graphic's
    /// object or its ancestors (even when not interactable: such a control swallows the press). Null when the
    /// press lands on a plain graphic (a panel) or on nothing.
    /// </summary>
    public Component? HandlerAt(Vector2 screenPoint)
    {
        var g = RaycastAt(screenPoint);
        if (g == null) return null;
        for (var t = g.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Button b when b.enabled && !b.destroyed: return b;
                    case InputField f when f.enabled && !f.destroyed: return f;
                }
            }
        }
        return null;
    }

    // ---- the frame ----

    /// <summary>Step 3 of the frame: a press of the first finger reaches the UI, then the focused field takes the typing.</summary>
    internal void RoutePointer()
    {
        var input = host.Input;
        if (input.touchCount > 0)
        {
            var touch = input.GetTouch(0);
            // The game's own finger (keyboard steering) steers; it never presses what lies under it.
            if (touch.phase == TouchPhase.Began && touch.fingerId != InputState.VirtualFingerId) Press(touch.position);
        }
        // A text field being edited takes the keys first, also the Return that ends its editing; Tab (and Up, Down)
        // move on from it.
        bool typing = focused != null;
        if (focused != null)
        {
            if (!focused.IsInteractable() || !focused.gameObject.activeInHierarchy) Unfocus(focused);
            else TypeInto(focused, input);
        }
        keys.Validate();
        if (!typing) keys.Run(input);
        else if (focused != null) keys.RunFromField(input, focused);
        SyncLabels(host.ActiveScene);
        SyncLabels(host.Persistent);
    }

    void Press(Vector2 position)
    {
        var target = HandlerAt(position);
        LastPressTarget = target;
        LastPressFrame = host.Time.frameCount;
        keys.focused = null;
        if (focused != null && !ReferenceEquals(focused, target)) Unfocus(focused);
        switch (target)
        {
            case Button b when b.IsInteractable():
                b.onClick.InvokeReporting(b, host);
                break;
            case InputField f when f.IsInteractable():
                Focus(f);
                break;
        }
    }

    internal void Focus(InputField field)
    {
        if (ReferenceEquals(focused, field)) return;
        if (focused != null) Unfocus(focused);
        focused = field;
        field.focused = true;
        field.caretPosition = field.text.Length;
    }

    /// <summary>Ends the editing of <paramref name="field"/> and tells its end-of-edit listeners.</summary>
    internal void Unfocus(InputField field)
    {
        if (!field.focused) return;
        field.focused = false;
        if (ReferenceEquals(focused, field)) focused = null;
        field.onEndEdit.InvokeReporting(field.text, field, host);
    }

    /// <summary>A field that leaves its scene loses the focus quietly.</summary>
    internal void Forget(InputField field)
    {
        field.focused = false;
        if (ReferenceEquals(focused, field)) focused = null;
    }

    /// <summary>This frame's typing and editing keys, applied to the focused field: the typed text in order (a
    /// script may type Backspace and Return as characters), then the keys.</summary>
    void TypeInto(InputField field, InputState input)
    {
        var typed = input.inputString;
        bool backspaceKey = input.GetKeyDown(KeyCode.Backspace), deleteKey = input.GetKeyDown(KeyCode.Delete);
        bool left = input.GetKeyDown(KeyCode.LeftArrow), right = input.GetKeyDown(KeyCode.RightArrow);
        bool home = input.GetKeyDown(KeyCode.Home), end = input.GetKeyDown(KeyCode.End);
        bool returnKey = input.GetKeyDown(KeyCode.Return);
        if (typed.Length == 0 && !backspaceKey && !deleteKey && !left && !right && !home && !end && !returnKey) return;

        string text = field.text;
        int caret = field.caretPosition;
        bool sawBackspace = false, sawReturn = false;
        for (int i = 0; i < typed.Length && !sawReturn;)
        {
            char ch = typed[i];
            if (ch == '\b')
            {
                sawBackspace = true;
                DeleteBefore(ref text, ref caret);
                i++;
            }
            else if (ch == '\u007f')
            {
                DeleteAfter(ref text, ref caret);
                i++;
            }
            else if (ch == '\n' || ch == '\r') sawReturn = true;
            else if (char.IsControl(ch)) i++;
            else
            {
                int j = i;
                while (j < typed.Length && !char.IsControl(typed[j])) j++;
                Insert(ref text, ref caret, typed.AsSpan(i, j - i), field.characterLimit);
                i = j;
            }
        }
        // A backend reports Backspace as a key, a script may type it as a character: count each press once.
        if (backspaceKey && !sawBackspace) DeleteBefore(ref text, ref caret);
        if (deleteKey) DeleteAfter(ref text, ref caret);
        if (left) caret = TextElements.Previous(text, caret);
        if (right) caret = TextElements.Next(text, caret);
        if (home) caret = 0;
        if (end) caret = text.Length;
        if (returnKey) sawReturn = true;

        if (!ReferenceEquals(text, field.text)) field.text = text;
        field.caretPosition = caret;
        if (!sawReturn) return;
        Unfocus(field);
        field.onSubmit.InvokeReporting(field.text, field, host);
    }

    static void DeleteBefore(ref string text, ref int caret)
    {
        if (caret == 0) return;
        int from = TextElements.Previous(text, caret);
        text = text.Remove(from, caret - from);
        caret = from;
    }

    static void DeleteAfter(ref string text, ref int caret)
    {
        if (caret >= text.Length) return;
        int to = TextElements.Next(text, caret);
        text = text.Remove(caret, to - caret);
    }

    /// <summary>Puts <paramref name="typed"/> in at the caret, character by character while the field has room:
    /// the rest is cut off, never the text already there.</summary>
    void Insert(ref string text, ref int caret, ReadOnlySpan<char> typed, int limit)
    {
        editing.Clear();
        TextElements.AppendPrintable(editing, typed);
        if (editing.Length == 0) return;
        string head = text[..caret], tail = text[caret..];
        for (int i = 0; i < editing.Length;)
        {
            int n = char.IsHighSurrogate(editing[i]) && i + 1 < editing.Length ? 2 : 1;
            string candidate = head + editing.ToString(i, n);
            if (limit > 0 && TextElements.Count(candidate + tail) > limit) break;
            head = candidate;
            i += n;
        }
        text = head + tail;
        caret = head.Length;
    }

    static void SyncLabels(Scene? scene)
    {
        if (scene == null) return;
        var fields = scene.Index<InputField>();
        for (int i = 0; i < fields.Count; i++) fields[i].SyncLabel();
    }
}
