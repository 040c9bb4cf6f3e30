using Corsa.Engine.Hosting;
using Corsa.Engine.Timing;

namespace Corsa.Engine.Core;

/// <summary>A part of one game object. Reaches the engine through the host that runs its scene.</summary>
public abstract class Component : EngineObject
{
    GameObject? owner;

    /// <summary>The object this component belongs to.</summary>
    public GameObject gameObject => owner ?? NotAttached();

    // The throws live apart so that the getters stay small enough to be inlined where every frame calls them.
    static GameObject NotAttached() => throw new InvalidOperationException("component is not attached");
    GameHost NoHost() => throw new InvalidOperationException($"'{gameObject.name}' is not in a running scene");
    Scene NoScene() => throw new InvalidOperationException($"'{gameObject.name}' is not in a scene");

    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal void Attach(GameObject go) => owner = go;

    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The host running this component's scene; templates have none.</summary>
    public GameHost Host => owner?.scene?.host ?? NoHost();

    public bool HasHost => owner?.scene?.host is not null;

    public GameTime Time => Host.Time;
    public InputState Input => Host.Input;
    public PhysicsWorld Physics => Host.Physics;
    public Scene Scene => owner?.scene ?? NoScene();
    public SceneManager Scenes => Host.Scenes;
    public SettingsStore Store => Host.Store;
    public Preferences Preferences => Host.Preferences;
    public Log Log => Host.Log;
    public GameRandom Random => Host.Random;
    public IAdService Ads => Host.Ads;
    public AppServices App => Host.App;
    public ShaderGlobals Shaders => Host.Shaders;
    public Screen Screen => Host.Screen;

    /// <summary>Copies of the scene objects and templates (see <see cref="Cloner"/>).</summary>
    public GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Scene.Instantiate(original, position, rotation, parent);

    public GameObject Instantiate(GameObject original, Transform? parent = null) => Scene.Instantiate(original, parent);

    /// <summary>Removes an object (with its children) at the end of the current frame.</summary>
    public void Destroy(GameObject? obj) { if (obj.IsAlive()) (obj.scene ?? Scene).Destroy(obj); }

    /// <summary>Removes a component at the end of the current frame.</summary>
    public void Destroy(Component? c) { if (c.IsAlive()) (c.gameObject.scene ?? Scene).Destroy(c); }

    /// <summary>A field-for-field copy, not yet attached to any object.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>Called on the copy right after cloning: engine state must start fresh.</summary>
    internal virtual void ResetAfterClone() { life = Life.Created; }

    /// <summary>Whether a copy of this component can be put back to its template's state for reuse.</summary>
    internal virtual bool CanRevive => false;

    /// <summary>Puts a reused copy back to the state of <paramref name="source"/>, the template part it was made from.</summary>
    internal virtual void ReviveFrom(Component source, CloneMap map) => throw new NotSupportedException(GetType().Name);

    /// <summary>Lets an engine component copy data that a plain field copy would share wrongly.</summary>
    protected internal virtual void OnCloned(Component source, CloneMap map) { }

    /// <summary>Engine components that the scene keeps an index of (colliders, renderers, UI...).</summary>
    internal virtual void OnEnterScene(Scene scene) { }
    /// <summary>On a copy stocked ahead of use: make now what its first use would make (buffers).</summary>
    internal virtual void PrepareStocked() { }
    /// <summary>On a template's part being prewarmed: room in the scene's index of its kind for <paramref name="count"/> more.</summary>
    internal virtual void MakeRoomIn(Scene scene, int count) { }
    internal virtual void OnLeaveScene(Scene scene) { }
}
