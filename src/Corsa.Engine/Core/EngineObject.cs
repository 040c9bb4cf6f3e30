using System.Diagnostics.CodeAnalysis;

namespace Corsa.Engine.Core;

/// <summary>
/// Where an engine object is in its life. It only moves forward: Created, then Awake (objects and behaviours
/// once woken), then Started (behaviours whose Start ran), and Destroyed at the end.
/// </summary>
internal enum Life : byte
{
    /// <summary>Made, not woken yet: a template, an object of a scene being built, an object never active.</summary>
    Created,
    /// <summary>Woken: Awake has run. A behaviour here waits in its scene's start queue.</summary>
    Awake,
    /// <summary>A behaviour whose Start has run: the frame hooks reach it.</summary>
    Started,
    /// <summary>Removed at the end of a frame, or its scene was unloaded.</summary>
    Destroyed,
}

/// <summary>Anything that can be destroyed: objects and their components.</summary>
public abstract class EngineObject
{
    /// <summary>The one lifecycle state (see <see cref="Life"/>).</summary>
    internal Life life;

    internal bool destroyed => life == Life.Destroyed;

    /// <summary>True once the object has been removed at the end of a frame.</summary>
    public bool IsDestroyed => life == Life.Destroyed;
}

public static class EngineObjectExtensions
{
    /// <summary>The one liveness test: not null and not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && obj.life != Life.Destroyed;
}
