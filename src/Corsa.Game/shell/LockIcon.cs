using System.Numerics;

namespace Corsa.Game.Shell;

/// <summary>On a lock picture inside a button: shown while the button cannot be pressed, hidden otherwise. The
/// button's <see cref="label"/>, when given, stands beside the lock while it shows and in the middle of the button
/// once it is gone.</summary>
public sealed class LockIcon : Behaviour
{
    public Button? button;
    public RectTransform? label;
    Image? image;
    Vector2 beside;

    protected override void Start()
    {
        SceneChecks.Require(this, nameof(button), button);
        image = GetComponent<Image>();
        if (label.IsAlive()) beside = label.anchoredPosition;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (!image.IsAlive() || !button.IsAlive()) return;
        bool locked = !button.IsInteractable();
        image.enabled = locked;
        if (!label.IsAlive()) return;
        var at = locked ? beside : new Vector2(0f, beside.Y);
        if (label.anchoredPosition != at) label.anchoredPosition = at;
    }
}
