namespace Corsa.Engine;

/// <summary>A button's click handlers.</summary>
public sealed class ButtonClickedEvent : UiEvent { }
