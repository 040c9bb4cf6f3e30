using Corsa.Game.Assets;

namespace Corsa.Game.Run;

/// <summary>
/// Picks the coin sound the run controller plays: a coin taken within <see cref="streakWindow"/> seconds of the
/// last one plays the next, higher chime, so a line of coins rings up a scale; a pause starts it low again.
/// Sits on the avatar ahead of the run controller, so each coin's chime is chosen before it is played.
/// </summary>
[ExecutionOrder(-5)]
public sealed class CoinChime : Behaviour
{
    public PlayerScript? run;
    public float streakWindow = 0.6f;

    int step;
    float lastCoin = float.NegativeInfinity;

    /// <summary>The chime the next quick coin would follow on (0 is the lowest).</summary>
    public int Step => step;

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.gameObject.tag;
        if (tag != "Coin" && tag != "CoinX") return;
        if (!run.IsAlive()) return;
        float now = Time.time;
        step = now - lastCoin <= streakWindow ? Math.Min(step + 1, Sounds.CoinSteps - 1) : 0;
        lastCoin = now;
        run.coinAudio = Sounds.CoinChime(step);
    }
}
