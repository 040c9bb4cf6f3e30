using System.Numerics;

namespace Corsa.Game.Shell;

/// <summary>On a panel that an animation slides away: while it stands anywhere but where it was built, its buttons
/// take no presses, and nothing of it stops a press meant for what lies beneath. A level's start panel eases off the
/// screen when a run begins and is under the finger for a moment: a level, the shop or the credits opened then would
/// hide the run going on behind it, and the pause toggle it passes over must answer. Put back in its rest pose (the
/// start panel after <c>ReturnHome</c>), the panel and its buttons take presses again. A button of the panel that is
/// not among <see cref="buttons"/> ("Play") stays pressable throughout.</summary>
public sealed class SlidingPanelGuard : Behaviour
{
    public Button[] buttons = Array.Empty<Button>();

    Vector2 rest;
    bool locked;
    // What of the panel takes presses at rest, but for the buttons that stay pressable and their parts.
    readonly List<Graphic> targets = new();

    protected override void Start()
    {
        rest = gameObject.rectTransform.anchoredPosition;
        CollectTargets(transform);
    }

    void CollectTargets(Transform t)
    {
        if (t.gameObject.GetComponent<Button>() is { } button && Array.IndexOf(buttons, button) < 0) return;
        foreach (var g in t.gameObject.GetComponents<Graphic>())
            if (g.raycastTarget) targets.Add(g);
        for (int i = 0; i < t.childCount; i++) CollectTargets(t.GetChild(i));
    }

    // After the animators have moved the panel this frame, so the next frame's presses already find it locked.
    protected override void LateUpdate()
    {
        bool away = gameObject.rectTransform.anchoredPosition != rest;
        if (away == locked) return;
        locked = away;
        foreach (var b in buttons)
            if (b.IsAlive()) b.interactable = !away;
        foreach (var g in targets)
            if (g.IsAlive()) g.raycastTarget = !away;
    }
}
