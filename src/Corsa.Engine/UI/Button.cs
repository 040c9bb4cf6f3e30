namespace Corsa.Engine.UI;

/// <summary>A control that runs its click handlers when a press lands on it (or on a graphic inside it).</summary>
public sealed class Button : Component
{
    public bool enabled = true;
    public bool interactable = true;
    /// <summary>The graphic that shows the button's state; the graphic on its own object when not set.</summary>
    public Graphic? targetGraphic;
    public ButtonClickedEvent onClick = new();
    /// <summary>The panel's default button: Enter presses it while no focus ring is shown.</summary>
    public bool isDefault;
    /// <summary>The panel's way back: Esc presses it.</summary>
    public bool isCancel;
    /// <summary>Multiplied into the target graphic's colour while the button is disabled or not interactable.
    /// Alpha stays 1 so that a colour the game fades itself keeps its own opacity.</summary>
    public Color disabledTint = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The graphic that is dimmed while the button cannot be used.</summary>
    public Graphic? Graphic => targetGraphic.IsAlive() ? targetGraphic : gameObject.GetComponent<Graphic>();

    /// <summary>Enabled, interactable and alive; the object's activity is checked by the pointer routing.</summary>
    public bool IsInteractable() => enabled && interactable && !destroyed;

    /// <summary>Clicks the button as a press would (handlers that throw are reported like component errors).</summary>
    public void Press()
    {
        if (HasHost) onClick.InvokeReporting(this, Host);
        else onClick.Invoke();
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        onClick = new ButtonClickedEvent();
        onClick.CopyFrom(((Button)source).onClick, map);
    }

    internal override void OnEnterScene(Scene scene) => scene.Registry<Button>().Add(this);
    internal override void OnLeaveScene(Scene scene) => scene.Unregister(this);
}
