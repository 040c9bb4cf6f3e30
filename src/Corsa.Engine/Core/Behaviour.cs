using System.Collections;
using Corsa.Engine.Timing;

namespace Corsa.Engine;

/// <summary>A component with an enabled flag and the frame hooks. The game's classes derive from it.</summary>
public abstract class Behaviour : Component
{
    bool enabledField = true;
    internal bool awoken;
    internal bool started;
    internal bool queuedForStart;
    internal HookMask hooks;

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            if (value && awoken && !started && !destroyed) gameObject.scene?.QueueStart(this);
        }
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

    public void StopCoroutine(Coroutine? routine) { if (routine != null) Scene.Routines.Stop(routine); }

    public void StopAllCoroutines() => Scene.Routines.StopAll(this);

    /// <summary>Calls this component's own operation named <paramref name="methodName"/> once after
    /// <paramref name="delaySeconds"/> of game time. Never inside the caller, even for 0 s.</summary>
    public void Invoke(string methodName, float delaySeconds) => Scene.Delayed.Add(this, methodName, delaySeconds);

    public void CancelInvoke() => Scene.Delayed.Cancel(this, null);
    public void CancelInvoke(string methodName) => Scene.Delayed.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Scene.Delayed.IsPending(this, methodName);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        awoken = false;
        started = false;
        queuedForStart = false;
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
