using Corsa.Game.Shell;

namespace Corsa.Game.Tournament;

/// <summary>On the tournament's in-run display: shows <see cref="target"/> (the pause toggle) only while a turn
/// runs, as a level's in-run labels show only during a run. Outside a turn (the setup, a pause, the panel between
/// turns, the end) a press on the toggle would set the avatar going without a turn.</summary>
public sealed class ShownDuringTurns : Behaviour
{
    public GameObject? target;
    public PlayerTorneo? run;

    protected override void Start()
    {
        SceneChecks.Require(this, nameof(target), target);
        SceneChecks.Require(this, nameof(run), run);
        Refresh();
    }

    // After the frame's presses and contacts have started or ended a turn.
    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (!target.IsAlive() || !run.IsAlive()) return;
        bool on = run.gameIsOn;
        if (target.activeSelf != on) target.SetActive(on);
    }
}
