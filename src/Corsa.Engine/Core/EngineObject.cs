using System.Diagnostics.CodeAnalysis;

namespace Corsa.Engine;

/// <summary>Anything that can be destroyed: objects and their components.</summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>True once the object has been removed at the end of a frame.</summary>
    public bool IsDestroyed => destroyed;
}

public static class EngineObjectExtensions
{
    /// <summary>The one liveness test: not null and not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}
