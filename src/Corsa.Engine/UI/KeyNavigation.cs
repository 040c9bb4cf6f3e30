using Corsa.Engine.Hosting;

namespace Corsa.Engine.UI;

/// <summary>
/// The buttons of the shown panel from the keyboard. A panel is shown when one of its default or back buttons
/// (<see cref="Button.isDefault"/>, <see cref="Button.isCancel"/>) can be reached by a tap; its buttons are the
/// usable ones a tap at their centre would reach, in reading order (top to bottom, then left to right).
/// Tab and Shift+Tab, and the arrow keys, move a focus ring over them; Enter presses the focused button, or the
/// default one while no ring is shown (Alt+Enter, the fullscreen key, presses nothing); Space presses the focused
/// one; Esc presses the back button. A press of a finger hides the ring. The in-run labels have no default
/// button, so the keys they do not use stay the game's.
/// </summary>
internal sealed class KeyNavigation(GameHost host, UiSystem ui)
{
    readonly List<Button> reachable = new(16);
    readonly List<Button> all = new(32);
    readonly List<(Button button, Rect rect)> ordered = new(16);

    public Button? focused;
    public long cancelFrame = -1;

    /// <summary>Forgets a ring that sits on a button no longer usable.</summary>
    public void Validate()
    {
        if (focused != null && (focused.destroyed || !focused.IsInteractable() || !focused.gameObject.activeInHierarchy))
            focused = null;
    }

    public void Run(InputState input)
    {
        bool tab = input.GetKeyDown(KeyCode.Tab);
        bool back = input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.LeftArrow);
        bool forth = input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(KeyCode.RightArrow);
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
                Click(cancelButton);
            }
            return;
        }
        if (tab)
        {
            bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            Move(shift ? -1 : 1, defaultButton);
        }
        else if (back || forth) Move(back ? -1 : 1, defaultButton);
        else if (enter)
        {
            var target = focused ?? (defaultButton != null && defaultButton.IsInteractable() ? defaultButton : null);
            if (target != null) Click(target);
        }
        else if (space && focused != null) Click(focused);
    }

    void Move(int step, Button? defaultButton)
    {
        if (reachable.Count == 0) return;
        int at = focused != null ? reachable.IndexOf(focused) : -1;
        if (at < 0)
        {
            // The ring appears on the default button, or at the end the key points from.
            int d = defaultButton != null ? reachable.IndexOf(defaultButton) : -1;
            focused = reachable[d >= 0 ? d : step > 0 ? 0 : reachable.Count - 1];
            return;
        }
        focused = reachable[(at + step + reachable.Count) % reachable.Count];
    }

    // A key press is a press like a finger's: what listens for presses (the button clicks) hears it too.
    void Click(Button b)
    {
        ui.LastPressTarget = b;
        ui.LastPressFrame = host.Time.frameCount;
        b.onClick.InvokeReporting(b, host);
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
        int w = host.Screen.width, h = host.Screen.height;
        foreach (var b in all)
        {
            if (b.destroyed || !b.gameObject.activeInHierarchy) continue;
            UiLayout.Compute(b.transform, w, h, out var rect, out _);
            // A panel slid off the screen still holds its buttons, out of every finger's reach.
            if (!UiSystem.OnScreen(rect.center, w, h) || !Reaches(b, rect)) continue;
            if (b.isDefault || b.isCancel) panelShown = true;
            if (b.isDefault && defaultButton == null) defaultButton = b;
            if (b.isCancel && cancelButton == null) cancelButton = b;
            if (b.IsInteractable()) ordered.Add((b, rect));
        }
        // Reading order: higher on the screen first, then from the left.
        ordered.Sort(static (a, b) =>
        {
            float ay = a.rect.center.Y, by = b.rect.center.Y;
            if (MathF.Abs(ay - by) > 1f) return by.CompareTo(ay);
            return a.rect.center.X.CompareTo(b.rect.center.X);
        });
        reachable.Clear();
        foreach (var (b, _) in ordered) reachable.Add(b);
    }

    /// <summary>A tap at the button's centre would land on it (or on a graphic inside it), usable or not.</summary>
    bool Reaches(Button b, Rect rect)
    {
        var g = ui.RaycastAt(rect.center);
        for (var t = g?.transform; t != null; t = t.parent)
            if (ReferenceEquals(t, b.transform)) return true;
        return false;
    }
}
