using Corsa.Game.Progress;

namespace Corsa.Game.Feel;

/// <summary>
/// Shows a number label counting up to its value instead of jumping to it: the purse on the game-over panel
/// climbs from what it held before the run to its new total. The counting is drawn by this label; the real
/// label (<see cref="source"/>), which the game writes and everything else reads, stays as it is, unseen
/// behind it.
/// </summary>
[ExecutionOrder(100)]
public sealed class CountUp : Behaviour
{
    public Text? source;
    /// <summary>The run's own coins: the count starts that far below the total.</summary>
    public CheckCollision? coins;
    public float duration = 0.9f;
    public AudioClip? tick;

    Text? label;
    AudioSource? sound;
    NumberLabel shown;
    string? seenSource;
    int from, to, last;
    float elapsed;
    bool counting;

    /// <summary>The number the label shows now.</summary>
    public int Showing => last;

    protected override void Start()
    {
        label = GetComponent<Text>();
        sound = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (!label.IsAlive() || !source.IsAlive()) return;
        var text = source.text;
        if (!ReferenceEquals(text, seenSource))
        {
            seenSource = text;
            if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value))
            {
                int run = coins.IsAlive() ? coins.coin : 0;
                from = Math.Max(0, value - run);
                to = value;
                elapsed = 0f;
                counting = from != to;
                last = from;
                shown.Show(label, from);
            }
            else
            {
                counting = false;
                label.text = text;
            }
        }
        if (!counting) return;
        elapsed += Time.deltaTime;
        float k = Math.Min(1f, elapsed / duration);
        // Quick at first, slowing onto the total.
        int now = from + (int)MathF.Round((to - from) * (1f - (1f - k) * (1f - k)));
        if (now != last && tick is not null && sound.IsAlive()) sound.PlayOneShot(tick, 0.25f);
        last = now;
        shown.Show(label, now);
        if (k >= 1f) counting = false;
    }
}
