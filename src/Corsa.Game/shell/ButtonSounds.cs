using Corsa.Game.Assets;

namespace Corsa.Game.Shell;

/// <summary>
/// Plays the click of every button pressed in its scene, whichever button it is and whenever it was made
/// (shop rows and other buttons built at run time click too): it watches what the latest press reached
/// rather than each button. Wants an audio source on its own object.
/// </summary>
public sealed class ButtonSounds : Behaviour
{
    public AudioClip? click;
    public float volume = 0.5f;

    AudioSource? source;
    long heard = -1;

    /// <summary>Puts an audio source and the click sounds on <paramref name="host"/> (normally the scene's canvas).</summary>
    public static ButtonSounds AttachTo(GameObject host)
    {
        if (host.GetComponent<AudioSource>() is null) host.AddComponent<AudioSource>();
        var sounds = host.AddComponent<ButtonSounds>();
        sounds.click = Sounds.Click;
        return sounds;
    }

    protected override void Start() => source = GetComponent<AudioSource>();

    protected override void Update()
    {
        var ui = Host.Ui;
        if (ui.LastPressFrame == heard || ui.LastPressFrame != Time.frameCount) return;
        heard = ui.LastPressFrame;
        if (ui.LastPressTarget is Button b && b.IsInteractable() && click is not null && source.IsAlive())
            source.PlayOneShot(click, volume);
    }
}
