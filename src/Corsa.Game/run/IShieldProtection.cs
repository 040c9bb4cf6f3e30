namespace Corsa.Game.Run;

/// <summary>What the run controller asks of a shield pickup in the last level: whether it protects the avatar now.</summary>
public interface IShieldProtection
{
    bool protection { get; }
}
