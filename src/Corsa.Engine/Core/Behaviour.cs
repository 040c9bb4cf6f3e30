using System.Collections;
using Corsa.Engine.Timing;

namespace Corsa.Engine.Core;

/// <summary>A component with an enabled flag and the frame hooks. The game's classes derive from it.</summary>
public abstract class Behaviour : Component
{
    bool enabledField = true;
    internal HookMask hooks;
    // The class's hooks and order, found at the first wake (see Scene.Wake); a copy of a woken behaviour has them too.
    internal HookMask knownHooks;
    internal bool hooksKnown;
    /// <summary>This class's place in the execution order (see <see cref="ExecutionOrderAttribute"/>).</summary>
    internal int order;

    /// <summary>A disabled behaviour gets no hooks; one that was never started waits in the start queue
    /// until it is enabled.</summary>
    public bool enabled
    {
        get => enabledField;
        set => enabledField = value;
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledField && !destroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Starts a resumable routine; its first step runs inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>Starts a resumable routine that nobody will wait for or stop by its handle, so the engine can
    /// reuse its bookkeeping once it ends: a component may start one every frame without leaving garbage.
    /// Stopped with the others by <see cref="StopAllCoroutines"/> and when its component goes.</summary>
    public void RunCoroutine(IEnumerator routine) => Scene.Routines.Start(this, routine, recycle: true);

    public void StopCoroutine(Coroutine? routine) { if (routine != null) Scene.Routines.Stop(routine); }

    public void StopAllCoroutines() => Scene.Routines.StopAll(this);

    /// <summary>Calls this component's own operation named <paramref name="methodName"/> once after
    /// <paramref name="delaySeconds"/> of game time. Never inside the caller, even for 0 s.</summary>
    public void Invoke(string methodName, float delaySeconds) => Scene.Delayed.Add(this, methodName, delaySeconds);

    public void CancelInvoke() => Scene.Delayed.Cancel(this, null);
    public void CancelInvoke(string methodName) => Scene.Delayed.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Scene.Delayed.IsPending(this, methodName);

    internal override bool CanRevive => true;

    internal override void PrepareStocked() => Stocked();

    /// <summary>On a copy of a pooled template made ahead of use (<see cref="Scene.Prewarm"/>): make now what its first
    /// use would make, into fields marked <see cref="KeepOnReuseAttribute"/>, so that the use allocates nothing.</summary>
    protected internal virtual void Stocked() { }

    /// <summary>A behaviour comes back with its template's settings (see <see cref="FieldCopier"/>) and wakes anew.</summary>
    internal override void ReviveFrom(Component source, CloneMap map)
    {
        var src = (Behaviour)source;
        FieldCopier.Copy(src, this, map);
        enabledField = src.enabledField;
        hooks = HookMask.None;
    }
}

[Flags]
internal enum HookMask
{
    None = 0,
    Awake = 1,
    Start = 2,
    Update = 4,
    FixedUpdate = 8,
    LateUpdate = 16,
    Trigger = 32,
}
