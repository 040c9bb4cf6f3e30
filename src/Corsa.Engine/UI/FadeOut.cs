namespace Corsa.Engine.UI;

/// <summary>
/// Marks a panel that the window keeps painting for a moment after it is hidden, its alpha falling to 0 over
/// <see cref="seconds"/> of real time. Only the picture sees it: the moment the panel's object goes inactive it
/// is gone from the UI's draw list, its hit testing and its dumps, so nothing on it can be pressed.
/// </summary>
public sealed class FadeOut : Component
{
    /// <summary>Seconds of real time the hidden panel takes to fade away.</summary>
    public float seconds = 0.18f;

    // What the painter saw at its last look, and the panel as it looked when it was hidden.
    internal bool wasShown;
    internal bool fading;
    internal double hiddenAt;
    internal readonly List<UiDrawItem> ghost = new(48);

    /// <summary>The panel is hidden and still fading away on the picture.</summary>
    public bool Fading => fading;

    internal override void OnEnterScene(Scene scene) => scene.Registry<FadeOut>().Add(this);
    internal override void OnLeaveScene(Scene scene)
    {
        scene.Unregister(this);
        fading = false;
        ghost.Clear();
    }
}
