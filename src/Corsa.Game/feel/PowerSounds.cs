using Corsa.Game.Powerups;
using Corsa.Game.Run;

namespace Corsa.Game.Feel;

/// <summary>
/// The sounds of a power-up running out, on the avatar: a rising glide when the ball grows back after a size-down,
/// three falling notes when the shield's bubble or the fire power goes off. It only watches what the powers do;
/// they know nothing of it. Silent once the run is over.
/// </summary>
[ExecutionOrder(100)]
public sealed class PowerSounds : Behaviour
{
    public PlayerScript? run;
    /// <summary>The avatar's bubble, shown while a shield protects.</summary>
    public MeshRenderer? bubble;
    public AudioClip? grow;
    public AudioClip? powerDown;
    public float growVolume = 0.3f;
    public float powerDownVolume = 0.35f;

    AudioSource? source;
    float lastScale;
    bool bubbleWas, fireWas;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        lastScale = MathF.Abs(transform.localScale.X);
    }

    protected override void LateUpdate()
    {
        bool on = run.IsAlive() && run.gameIsOn;
        float scale = MathF.Abs(transform.localScale.X);
        if (on && lastScale > 0f && scale > lastScale * 1.01f) Play(grow, growVolume);
        lastScale = scale;

        bool bubbleOn = bubble.IsAlive() && bubble.enabled;
        var fire = FirePowerUp.current;
        bool fireOn = fire.IsAlive() && fire.FirePower;
        if (on && ((bubbleWas && !bubbleOn) || (fireWas && !fireOn))) Play(powerDown, powerDownVolume);
        bubbleWas = bubbleOn;
        fireWas = fireOn;
    }

    void Play(AudioClip? clip, float volume)
    {
        if (clip is not null && source.IsAlive()) source.PlayOneShot(clip, volume);
    }
}
