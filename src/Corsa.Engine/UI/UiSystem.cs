using System.Numerics;
using System.Text;
using Corsa.Engine.Hosting;

namespace Corsa.Engine;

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
    readonly StringBuilder editing = new(32);
    InputField? focused;

    internal UiSystem(GameHost host) => this.host = host;

    /// <summary>The text field being edited, if any.</summary>
    public InputField? FocusedField => focused;

    /// <summary>The button or text field that the latest press reached (null when it reached none), and its frame.</summary>
    public Component? LastPressTarget { get; private set; }
    public long LastPressFrame { get; private set; } = -1;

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

    // ---- hit testing ----

    /// <summary>The topmost shown raycast target under a screen point, or null.</summary>
    public Graphic? RaycastAt(Vector2 screenPoint)
    {
        Collect(hitList, host.Screen.width, host.Screen.height, withColors: false);
        for (int i = hitList.Count - 1; i >= 0; i--)
        {
            var item = hitList[i];
            if (item.graphic.raycastTarget && item.screenRect.Contains(screenPoint)) return item.graphic;
        }
        return null;
    }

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
            if (touch.phase == TouchPhase.Began) Press(touch.position);
        }
        if (focused != null)
        {
            if (!focused.IsInteractable() || !focused.gameObject.activeInHierarchy) Unfocus(focused);
            else TypeInto(focused, input);
        }
        SyncLabels(host.ActiveScene);
        SyncLabels(host.Persistent);
    }

    void Press(Vector2 position)
    {
        var target = HandlerAt(position);
        LastPressTarget = target;
        LastPressFrame = host.Time.frameCount;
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

    void TypeInto(InputField field, InputState input)
    {
        var typed = input.inputString;
        bool backspaceKey = input.GetKeyDown(KeyCode.Backspace);
        bool returnKey = input.GetKeyDown(KeyCode.Return);
        if (typed.Length == 0 && !backspaceKey && !returnKey) return;

        editing.Clear().Append(field.text);
        bool sawBackspace = false, sawReturn = false;
        for (int i = 0; i < typed.Length && !sawReturn; i++)
        {
            char ch = typed[i];
            if (ch == '\b')
            {
                sawBackspace = true;
                if (editing.Length > 0) editing.Length--;
            }
            else if (ch == '\n' || ch == '\r') sawReturn = true;
            else if (!char.IsControl(ch) && (field.characterLimit <= 0 || editing.Length < field.characterLimit))
                editing.Append(ch);
        }
        // A backend reports Backspace and Return as keys, a script may type them as characters: count each once.
        if (backspaceKey && !sawBackspace && editing.Length > 0) editing.Length--;
        if (returnKey) sawReturn = true;

        if (!Same(editing, field.text)) field.text = editing.ToString();
        if (sawReturn) Unfocus(field);
    }

    static bool Same(StringBuilder sb, string s)
    {
        if (sb.Length != s.Length) return false;
        for (int i = 0; i < s.Length; i++) if (sb[i] != s[i]) return false;
        return true;
    }

    static void SyncLabels(Scene? scene)
    {
        if (scene == null) return;
        var fields = scene.Index<InputField>();
        for (int i = 0; i < fields.Count; i++) fields[i].SyncLabel();
    }
}
