namespace Corsa.Engine.UI;

/// <summary>
/// A one-line text entry. A press on it focuses it, with the caret at the end, and a press elsewhere ends the
/// editing. While focused, typed characters go in at the caret (up to <see cref="characterLimit"/>: what does not
/// fit is cut off), Backspace and Delete remove the character before and after the caret, Left, Right, Home and
/// End move the caret, and Return ends the editing (and tells <see cref="onSubmit"/>, after <see cref="onEndEdit"/>,
/// which every end of the editing tells). Characters are what a reader counts as one (a letter with its
/// accents, an emoji sequence), never half of one; control characters and broken surrogate halves are never
/// taken in. Its <see cref="textComponent"/> always shows the text; the placeholder shows while the text is empty.
/// </summary>
public sealed class InputField : Component
{
    public bool enabled = true;
    public bool interactable = true;
    string value = "";
    int caret;
    /// <summary>Most characters the field holds (as a reader counts them); 0 means no limit.</summary>
    public int characterLimit;
    public Text? textComponent;
    public Graphic? placeholder;
    public OnChangeEvent onValueChanged = new();
    public SubmitEvent onEndEdit = new();
    /// <summary>Return ended the editing (a press elsewhere does not tell it).</summary>
    public SubmitEvent onSubmit = new();
    internal bool focused;

    public sealed class OnChangeEvent : UiEvent<string> { }
    public sealed class SubmitEvent : UiEvent<string> { }

    public bool isFocused => focused && !destroyed;

    /// <summary>The text typed so far. Setting it applies the character limit and tells the listeners when it changed.</summary>
    public string text
    {
        get => value;
        set
        {
            var v = TextElements.Cut(value ?? "", characterLimit);
            if (v == this.value) return;
            this.value = v;
            caret = TextElements.Snap(v, caret);
            SyncLabel();
            onValueChanged.InvokeReporting(v, this, HasHost ? Host : null);
        }
    }

    /// <summary>Where the caret stands, as an index into <see cref="text"/>; always between two characters.</summary>
    public int caretPosition
    {
        get => Math.Min(caret, value.Length);
        set => caret = TextElements.Snap(this.value, value);
    }

    public bool IsInteractable() => enabled && interactable && !destroyed;

    /// <summary>Focuses the field as a press on it would.</summary>
    public void ActivateInputField()
    {
        if (HasHost) Host.Ui.Focus(this);
        else focused = true;
    }

    /// <summary>Ends the editing as a press elsewhere would.</summary>
    public void DeactivateInputField()
    {
        if (HasHost) Host.Ui.Unfocus(this);
        else focused = false;
    }

    /// <summary>Makes the label show the text; cheap when it already does.</summary>
    internal void SyncLabel()
    {
        if (textComponent.IsAlive() && !ReferenceEquals(textComponent.text, value)) textComponent.text = value;
        if (placeholder.IsAlive()) placeholder.enabled = value.Length == 0;
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        focused = false;
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        var src = (InputField)source;
        onValueChanged = new OnChangeEvent();
        onValueChanged.CopyFrom(src.onValueChanged, map);
        onEndEdit = new SubmitEvent();
        onEndEdit.CopyFrom(src.onEndEdit, map);
        onSubmit = new SubmitEvent();
        onSubmit.CopyFrom(src.onSubmit, map);
    }

    internal override void OnEnterScene(Scene scene) => scene.Registry<InputField>().Add(this);

    internal override void OnLeaveScene(Scene scene)
    {
        scene.Unregister(this);
        if (focused) scene.host.Ui.Forget(this);
    }
}
