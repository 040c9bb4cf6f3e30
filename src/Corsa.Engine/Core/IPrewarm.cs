namespace Corsa.Engine.Core;

/// <summary>A component of a template that makes copies of other templates (projectiles, effects) or starts routines
/// when its own copies play: <see cref="Scene.Prewarm"/> of its template lets it stock those ahead, so that a frame
/// in which it fires, bursts or picks up allocates nothing.</summary>
public interface IPrewarm
{
    /// <summary>Stocks <paramref name="scene"/> with what the copies of this component will make there.</summary>
    void Prewarm(Scene scene);
}
