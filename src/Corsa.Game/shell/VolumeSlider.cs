using System.Globalization;

namespace Corsa.Game.Shell;

/// <summary>
/// One of the two volumes, 0 to 100 %: dragged along its track by a finger (or the mouse), or stepped with its
/// "-" and "+" buttons from the keyboard. The volume is the engine's, so it is heard at once and kept in the
/// player's preferences. The effects slider plays a blip at the new volume, so the player hears what it is.
/// </summary>
public sealed class VolumeSlider : Behaviour
{
    public bool music;
    /// <summary>The track the finger drags along; the fill grows from its left edge.</summary>
    public RectTransform? track;
    public RectTransform? fill;
    public Text? valueText;
    /// <summary>Played once at the effects volume when it changes.</summary>
    public AudioClip? sample;
    public int step = 10;

    bool dragging;
    int shown = -1;

    int Value
    {
        get => music ? Host.Mix.musicVolume : Host.Mix.effectsVolume;
        set
        {
            if (music) Host.Mix.musicVolume = value;
            else Host.Mix.effectsVolume = value;
        }
    }

    public void Louder() => Change(Value + step);
    public void Quieter() => Change(Value - step);

    void Change(int v)
    {
        Value = v;
        if (!music && sample is not null) GetComponent<AudioSource>()?.PlayOneShot(sample);
    }

    protected override void Update()
    {
        if (track.IsAlive() && Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            var r = Host.Ui.ScreenRectOf(track);
            // A little taller than drawn, so a thumb need not be exact.
            var reach = new Rect(r.x, r.y - r.height, r.width, r.height * 3f);
            if (t.phase == TouchPhase.Began && t.fingerId != InputState.VirtualFingerId && reach.Contains(t.position)) dragging = true;
            if (dragging && r.width > 0)
                Value = (int)MathF.Round(Math.Clamp((t.position.X - r.x) / r.width, 0f, 1f) * 100f);
            if (dragging && t.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                dragging = false;
                Change(Value);
            }
        }
        Show(Value);
    }

    void Show(int v)
    {
        if (v == shown) return;
        shown = v;
        if (valueText.IsAlive()) valueText.text = v.ToString(CultureInfo.InvariantCulture) + " %";
        if (fill.IsAlive()) fill.anchorMax = new System.Numerics.Vector2(v / 100f, 1f);
    }
}
