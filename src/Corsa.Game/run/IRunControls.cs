namespace Corsa.Game.Run;

/// <summary>What the desktop's keys need of a run controller (a level's or the tournament's): whether the run
/// goes on or is paused, and its pause toggle.</summary>
public interface IRunControls
{
    bool running { get; }
    bool isPaused { get; }
    void PauseGame();
}
