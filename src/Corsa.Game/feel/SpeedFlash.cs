using Corsa.Game.Run;

namespace Corsa.Game.Feel;

/// <summary>
/// A brief bright flash over the whole screen, and a whoosh, each time the run gets faster (every ten points).
/// Sits on a full-screen image that lets taps through; the image is clear between flashes.
/// </summary>
[ExecutionOrder(100)]
public sealed class SpeedFlash : Behaviour
{
    public PlayerScript? run;
    public AudioClip? sound;
    public float strength = 0.45f;
    public float duration = 0.35f;

    Image? image;
    AudioSource? source;
    float lastSpeed;
    float left;

    /// <summary>How many speed-ups have flashed.</summary>
    public int Flashes { get; private set; }

    protected override void Start()
    {
        image = GetComponent<Image>();
        source = GetComponent<AudioSource>();
        if (run.IsAlive()) lastSpeed = run.playerSpeed;
        Show(0f);
    }

    protected override void Update()
    {
        if (run.IsAlive())
        {
            float speed = run.playerSpeed;
            if (speed > lastSpeed + 1e-3f && run.gameIsOn)
            {
                left = duration;
                Flashes++;
                if (sound is not null && source.IsAlive()) source.PlayOneShot(sound, 0.6f);
            }
            lastSpeed = speed;
        }
        if (left <= 0f) return;
        left = MathF.Max(0f, left - Time.deltaTime);
        float k = left / duration;
        Show(strength * k * k);
    }

    void Show(float alpha)
    {
        if (!image.IsAlive()) return;
        var c = image.color;
        image.color = new Color(c.r, c.g, c.b, alpha);
        image.enabled = alpha > 0.002f;
    }
}
