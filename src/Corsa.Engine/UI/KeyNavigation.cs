using System.Numerics;
using Corsa.Engine.Hosting;

namespace Corsa.Engine.UI;

/// <summary>
/// The buttons and text fields of the shown panel from the keyboard. A panel is shown when one of its default or
/// back buttons (<see cref="Button.isDefault"/>, <see cref="Button.isCancel"/>) can be reached by a tap; its
/// controls are the usable buttons and text fields a tap at their centre would reach, in reading order (top to
/// bottom, then left to right). Tab and Shift+Tab move a focus ring over them in that order, and the arrow keys to the
/// nearest control that way on the screen (on to the next or the one before in reading order when there is none
/// that way, as Tab and Shift+Tab would: a column's Down walks it and comes round); Enter presses
/// the focused button, or the default one while no ring is shown (Alt+Enter, the fullscreen key, presses nothing);
/// Space presses the focused one; Esc presses the back button. A ring that lands on a text field gives it the typing
/// (Enter or Space on a ringed field gives it the typing again); while a field is edited it takes the keys first,
/// except Tab, Shift+Tab, Up and Down, which end its editing and move the ring on. A press of a finger hides the
/// ring. The in-run labels have no default button, so the keys they do not use stay the game's.
/// </summary>
internal sealed class KeyNavigation(GameHost host, UiSystem ui)
{
    readonly List<Component> reachable = new(16);
    readonly List<Button> all = new(32);
    readonly List<InputField> fields = new(16);
    readonly List<(Component control, Rect rect)> ordered = new(16);

    /// <summary>The button or text field under the ring.</summary>
    public Component? focused;
    public long cancelFrame = -1;

    /// <summary>Forgets a ring that sits on a control no longer usable, or no longer within a tap's reach: a panel
    /// opened over it (the settings over the menu) or the fader covers it, or it went off the screen.</summary>
    public void Validate()
    {
        if (focused != null && (!Usable(focused) || !WithinReach(focused, out _))) focused = null;
    }

    /// <summary>The control's centre is on the screen and a tap there would land on it; <paramref name="rect"/> is
    /// where it is on the screen.</summary>
    bool WithinReach(Component c, out Rect rect)
    {
        int w = host.Screen.width, h = host.Screen.height;
        UiLayout.Compute(c.transform, w, h, out rect, out _);
        return UiSystem.OnScreen(rect.center, w, h) && Reaches(c.transform, rect);
    }

    static bool Usable(Component c) => c switch
    {
        Button b => !b.destroyed && b.IsInteractable() && b.gameObject.activeInHierarchy,
        InputField f => !f.destroyed && f.IsInteractable() && f.gameObject.activeInHierarchy,
        _ => false,
    };

    static bool Shift(InputState input) => input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);

    public void Run(InputState input)
    {
        bool tab = input.GetKeyDown(KeyCode.Tab);
        bool up = input.GetKeyDown(KeyCode.UpArrow), down = input.GetKeyDown(KeyCode.DownArrow);
        bool left = input.GetKeyDown(KeyCode.LeftArrow), right = input.GetKeyDown(KeyCode.RightArrow);
        bool back = up || left, forth = down || right;
        // Alt+Enter is the window's fullscreen key, never a press: Alt held, pressed with it, or let go in its frame.
        bool alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt) || input.GetKeyUp(KeyCode.LeftAlt) || input.GetKeyUp(KeyCode.RightAlt);
        bool enter = input.GetKeyDown(KeyCode.Return) && !alt;
        bool space = input.GetKeyDown(KeyCode.Space);
        bool esc = input.GetKeyDown(KeyCode.Escape);
        if (!(tab || back || forth || enter || space || esc)) return;

        Gather(out var defaultButton, out var cancelButton, out bool panelShown);
        if (!panelShown) return;
        if (focused != null && !reachable.Contains(focused)) focused = null;

        if (esc)
        {
            if (cancelButton != null && cancelButton.IsInteractable())
            {
                cancelFrame = host.Time.frameCount;
                focused = null;
                Press(cancelButton);
            }
            return;
        }
        if (tab) Move(Shift(input) ? -1 : 1, defaultButton);
        else if (back || forth) Move(back ? -1 : 1, defaultButton, up ? Vector2.UnitY : down ? -Vector2.UnitY : left ? -Vector2.UnitX : Vector2.UnitX);
        else if (enter)
        {
            Component? target = focused ?? (defaultButton != null && defaultButton.IsInteractable() ? defaultButton : null);
            if (target != null) Press(target);
        }
        else if (space && focused != null) Press(focused);
    }

    /// <summary>The keys that leave <paramref name="field"/>, which is being edited: Tab, Shift+Tab, Up and Down end
    /// its editing (as a press elsewhere does: its Return listeners hear nothing) and move the ring on from it.
    /// Left and Right stay the caret's.</summary>
    public void RunFromField(InputState input, InputField field)
    {
        bool tab = input.GetKeyDown(KeyCode.Tab);
        bool up = input.GetKeyDown(KeyCode.UpArrow), down = input.GetKeyDown(KeyCode.DownArrow);
        if (!(tab || up || down)) return;
        Gather(out var defaultButton, out _, out bool panelShown);
        if (!panelShown || !reachable.Contains(field)) return;
        focused = field;
        ui.Unfocus(field);
        if (tab) Move(Shift(input) ? -1 : 1, defaultButton);
        else Move(up ? -1 : 1, defaultButton, up ? Vector2.UnitY : -Vector2.UnitY);
    }

    /// <summary>Moves the ring <paramref name="step"/> on in reading order, or, given a <paramref name="way"/> on the
    /// screen (y up), to the nearest control whose centre lies that way, a control off to the side counting as twice
    /// as far as one straight ahead.</summary>
    void Move(int step, Button? defaultButton, Vector2? way = null)
    {
        if (reachable.Count == 0) return;
        // A field being edited (tapped into) is where the ring starts from.
        Component? from = focused ?? ui.FocusedField;
        int at = from != null ? reachable.IndexOf(from) : -1;
        if (at < 0)
        {
            // The ring appears on the default button, or at the end the key points from.
            int d = defaultButton != null ? reachable.IndexOf(defaultButton) : -1;
            Ring(reachable[d >= 0 ? d : step > 0 ? 0 : reachable.Count - 1]);
            return;
        }
        if (way is { } w && Nearest(ordered[at].rect.center, w) is { } near)
        {
            Ring(near);
            return;
        }
        Ring(reachable[(at + step + reachable.Count) % reachable.Count]);
    }

    Component? Nearest(Vector2 from, Vector2 way)
    {
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var (c, rect) in ordered)
        {
            var d = rect.center - from;
            float ahead = Vector2.Dot(d, way);
            if (ahead <= 1f) continue;
            float score = ahead + 2f * MathF.Abs(d.X * way.Y - d.Y * way.X);
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    /// <summary>Puts the ring on <paramref name="c"/>; a text field takes the typing with it.</summary>
    void Ring(Component c)
    {
        focused = c;
        if (c is InputField f) ui.Focus(f);
        else if (ui.FocusedField != null) ui.Unfocus(ui.FocusedField);
    }

    // A key press is a press like a finger's: what listens for presses (the button clicks) hears it too.
    void Press(Component c)
    {
        ui.LastPressTarget = c;
        ui.LastPressFrame = host.Time.frameCount;
        switch (c)
        {
            case Button b: b.onClick.InvokeReporting(b, host); break;
            case InputField f: ui.Focus(f); break;
        }
    }

    void Gather(out Button? defaultButton, out Button? cancelButton, out bool panelShown)
    {
        defaultButton = null;
        cancelButton = null;
        panelShown = false;
        all.Clear();
        if (host.ActiveScene != null) all.AddRange(host.ActiveScene.Index<Button>());
        all.AddRange(host.Persistent.Index<Button>());
        ordered.Clear();
        foreach (var b in all)
        {
            if (b.destroyed || !b.gameObject.activeInHierarchy) continue;
            // A panel slid off the screen still holds its buttons, out of every finger's reach.
            if (!WithinReach(b, out var rect)) continue;
            if (b.isDefault || b.isCancel) panelShown = true;
            // Of a panel's defaults, the first that can be pressed (a locked "Restart" gives way to the offer beside it).
            if (b.isDefault && (defaultButton == null || !defaultButton.IsInteractable() && b.IsInteractable())) defaultButton = b;
            if (b.isCancel && cancelButton == null) cancelButton = b;
            if (b.IsInteractable()) ordered.Add((b, rect));
        }
        if (!panelShown) return;
        fields.Clear();
        if (host.ActiveScene != null) fields.AddRange(host.ActiveScene.Index<InputField>());
        fields.AddRange(host.Persistent.Index<InputField>());
        foreach (var f in fields)
        {
            if (Usable(f) && WithinReach(f, out var rect)) ordered.Add((f, rect));
        }
        // Reading order: higher on the screen first, then from the left.
        ordered.Sort(static (a, b) =>
        {
            float ay = a.rect.center.Y, by = b.rect.center.Y;
            if (MathF.Abs(ay - by) > 1f) return by.CompareTo(ay);
            return a.rect.center.X.CompareTo(b.rect.center.X);
        });
        reachable.Clear();
        foreach (var (c, _) in ordered) reachable.Add(c);
    }

    /// <summary>A tap at the control's centre would land on it (or on a graphic inside it), usable or not.</summary>
    bool Reaches(Transform control, Rect rect)
    {
        var g = ui.RaycastAt(rect.center);
        for (var t = g?.transform; t != null; t = t.parent)
            if (ReferenceEquals(t, control)) return true;
        return false;
    }
}
