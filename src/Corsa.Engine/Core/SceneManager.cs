using Corsa.Engine.Hosting;

namespace Corsa.Engine.Core;

/// <summary>Scenes registered by name with a builder; loads happen at the end of the frame.</summary>
public sealed class SceneManager
{
    readonly GameHost host;
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly List<string> order = new();
    internal string? requested;

    internal SceneManager(GameHost host) => this.host = host;

    /// <summary>The host these scenes run on.</summary>
    public GameHost Host => host;

    public void Register(string name, Action<Scene> builder)
    {
        if (!builders.ContainsKey(name)) order.Add(name);
        builders[name] = builder;
    }

    public bool Has(string name) => builders.ContainsKey(name);
    public IReadOnlyList<string> Names => order;

    /// <summary>Name of the scene that runs now ("" before the first load).</summary>
    public string activeSceneName => host.ActiveScene?.name ?? "";

    /// <summary>Asks for <paramref name="name"/> in place of the current scene at the end of this frame.
    /// A name that no scene has is logged and ignored.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            host.Log.Error($"Scene '{name}' does not exist; staying in '{activeSceneName}'");
            return;
        }
        requested = name;
    }

    internal Action<Scene> BuilderOf(string name) => builders[name];
}
