
namespace Corsa.Game.Run;

/// <summary>
/// Esc or P pauses a running run and resumes a paused one, through the run controller's pause toggle; outside a
/// run (waiting, over) the keys do nothing here. A window that loses the focus during a run pauses it, and coming
/// back leaves it paused. An Esc that the panels used to step back is not a pause key.
/// </summary>
public sealed class PauseKeys : Behaviour
{
    IRunControls? run;

    protected override void Start() => run = GetComponent<IRunControls>();

    protected override void Update()
    {
        if (!(run as Component).IsAlive()) return;
        if (Input.focusLost)
        {
            if (run.running) run.PauseGame();
            return;
        }
        if (Host.Ui.FocusedField != null) return;
        bool pressed = Input.GetKeyDown(KeyCode.P) || (Input.GetKeyDown(KeyCode.Escape) && !Host.Ui.CancelUsedThisFrame);
        if (pressed && (run.running || run.isPaused)) run.PauseGame();
    }
}
