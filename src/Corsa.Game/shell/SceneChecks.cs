
namespace Corsa.Game.Shell;

/// <summary>Start-time checks of what a scene configured. A missing reference makes the step that needs it
/// do nothing; the warning makes a broken scene visible without stopping the game.</summary>
public static class SceneChecks
{
    /// <summary>Warns once when <paramref name="value"/> is not set (null or destroyed). True when it is set.</summary>
    public static bool Require(Component owner, string field, object? value)
    {
        bool set = value switch
        {
            null => false,
            EngineObject o => o.IsAlive(),
            string s => s.Length > 0,
            _ => true,
        };
        if (!set) owner.Log.Warning($"{owner.GetType().Name} on '{owner.gameObject.name}': '{field}' is not set");
        return set;
    }

    /// <summary>Warns once when a configured list is missing or holds nothing.</summary>
    public static bool RequireItems<T>(Component owner, string field, List<T>? list)
    {
        if (list is null) return Require(owner, field, null);
        if (list.Count > 0) return true;
        owner.Log.Warning($"{owner.GetType().Name} on '{owner.gameObject.name}': '{field}' is empty");
        return false;
    }

    /// <summary>The active object tagged <paramref name="tag"/>; warns once when the scene has none.</summary>
    public static GameObject? FindTagged(Component owner, string tag)
    {
        var go = owner.Scene.FindWithTag(tag);
        if (go is null) owner.Log.Warning($"{owner.GetType().Name} on '{owner.gameObject.name}': no object tagged '{tag}'");
        return go;
    }

    /// <summary>Warns once when the owner's own object lacks a component it works with.</summary>
    public static T? RequireOwn<T>(Component owner) where T : class
    {
        var c = owner.GetComponent<T>();
        if (c is null) owner.Log.Warning($"{owner.GetType().Name} on '{owner.gameObject.name}': needs a {typeof(T).Name} on its object");
        return c;
    }
}
