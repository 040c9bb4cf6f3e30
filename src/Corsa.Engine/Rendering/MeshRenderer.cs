namespace Corsa.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public bool enabled = true;
    public Mesh? mesh;
    Material? shared;
    Material? own;

    /// <summary>The shared material; changing it changes every object that shares it.</summary>
    public Material? sharedMaterial { get => own ?? shared; set { shared = value; own = null; } }

    /// <summary>This renderer's own material (copied from the shared one on first use).</summary>
    public Material material
    {
        get => own ??= new Material(shared ?? new Material("default", Color.white));
        set { own = value; }
    }

    /// <summary>What the painter draws with: the own copy when there is one, else the shared one.</summary>
    public Material? drawMaterial => own ?? shared;

    /// <summary>Drawn this frame: enabled, on an active object, with a mesh and a material.</summary>
    public bool isVisible => enabled && !destroyed && mesh != null && (own ?? shared) != null && gameObject.activeInHierarchy;

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        if (own != null) own = new Material(own);
    }

    internal override bool CanRevive => true;

    internal override void ReviveFrom(Component source, CloneMap map)
    {
        var src = (MeshRenderer)source;
        enabled = src.enabled;
        mesh = src.mesh;
        shared = src.shared;
        if (src.own is null) own = null;
        else if (own is null || ReferenceEquals(own, src.own)) own = new Material(src.own);
        else
        {
            own.name = src.own.name;
            own.color = src.own.color;
            own.shader = src.own.shader;
            own.emission = src.own.emission;
            own.shine = src.own.shine;
        }
    }

    internal override void OnEnterScene(Scene scene) => scene.Registry<MeshRenderer>().Add(this);
    internal override void MakeRoomIn(Scene scene, int count) => scene.MakeRoom<MeshRenderer>(count);
    internal override void OnLeaveScene(Scene scene) => scene.Unregister(this);
}
