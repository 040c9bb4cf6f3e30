using System.Numerics;

namespace Corsa.Game.Shell;

/// <summary>On a panel that an animation slides away: while it stands anywhere but where it was built, its buttons
/// take no presses. A level's start panel eases off the screen when a run begins and is under the finger for a
/// moment; a level, the shop or the credits opened then would hide the run going on behind it. Put back in its
/// rest pose (the start panel after <c>ReturnHome</c>), its buttons work again.</summary>
public sealed class SlidingPanelGuard : Behaviour
{
    public Button[] buttons = Array.Empty<Button>();

    Vector2 rest;
    bool locked;

    protected override void Start() => rest = gameObject.rectTransform.anchoredPosition;

    // After the animators have moved the panel this frame, so the next frame's presses already find it locked.
    protected override void LateUpdate()
    {
        bool away = gameObject.rectTransform.anchoredPosition != rest;
        if (away == locked) return;
        locked = away;
        foreach (var b in buttons)
            if (b.IsAlive()) b.interactable = !away;
    }
}
