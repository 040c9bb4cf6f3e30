namespace Corsa.Game.Powerups;

/// <summary>A pickup whose power is running: the power-up despawner leaves it on the track until the power has
/// ended, since removing it would cut the power short half-way (a bubble that never goes, a ball that stays small).</summary>
public interface IPowerUpInUse
{
    bool PowerInUse { get; }
}
