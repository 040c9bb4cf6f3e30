namespace Corsa.Engine.UI;

/// <summary>A button's click handlers.</summary>
public sealed class ButtonClickedEvent : UiEvent { }
