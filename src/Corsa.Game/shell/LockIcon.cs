
namespace Corsa.Game.Shell;

/// <summary>On a lock picture inside a button: shown while the button cannot be pressed, hidden otherwise.</summary>
public sealed class LockIcon : Behaviour
{
    public Button? button;
    Image? image;

    protected override void Start()
    {
        SceneChecks.Require(this, nameof(button), button);
        image = GetComponent<Image>();
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (image.IsAlive() && button.IsAlive()) image.enabled = !button.IsInteractable();
    }
}
