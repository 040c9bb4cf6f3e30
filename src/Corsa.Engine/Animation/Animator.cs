using System.Numerics;

namespace Corsa.Engine.Animation;

/// <summary>
/// Plays named clips on its object. A state plays from the pose the object had when it began (a pose this
/// animator wrote itself counts as its own starting pose, so restarting never drifts). A disabled animator,
/// or one on an inactive object, does not advance and keeps its pose. The default state, if set, begins
/// by itself on the first frame the animator runs.
/// </summary>
public sealed class Animator : Component
{
    public bool enabled = true;
    /// <summary>The state that begins by itself when nothing has been played yet; none when null.</summary>
    public string? defaultState;

    List<AnimatorState> states = new(2);
    List<string>? warned;
    AnimatorState? current;
    float time;

    // The pose the current state plays from, and what was written last, channel by channel.
    Vector3 basePosition, lastPosition;
    Vector3 baseScale = Vector3.One;
    float lastScale = 1f;
    float baseAlpha = 1f, lastAlpha;
    bool ownsPosition, ownsScale, ownsAlpha;
    CanvasGroup? group;
    // Made with a state that fades: the first fade of an object without a group puts it on the object (then, as it
    // always did, so the object's components read the same until then) without allocating.
    CanvasGroup? spareGroup;

    /// <summary>Adds a named state; a second state of the same name replaces the first.</summary>
    public Animator AddState(string name, AnimationClip clip, bool isDefault = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        var state = new AnimatorState(name, clip);
        int i = IndexOf(name);
        if (i >= 0) states[i] = state; else states.Add(state);
        if (isDefault) defaultState = name;
        if (clip.alpha != null) spareGroup ??= new CanvasGroup();
        return this;
    }

    public bool HasState(string name) => IndexOf(name) >= 0;

    /// <summary>The state playing (or held at its end); null before anything played.</summary>
    public string? currentStateName => current?.name;

    /// <summary>Seconds into the current state.</summary>
    public float stateTime => time;

    /// <summary>Time in the current state as a fraction of its clip's length (past 1 for a looping clip that went round).</summary>
    public float normalizedTime
    {
        get
        {
            if (current == null) return 0f;
            float l = current.clip.Length;
            return l > 0 ? time / l : 1f;
        }
    }

    /// <summary>A state is playing and has not reached its end (a looping one never does).</summary>
    public bool isPlaying => current != null && (current.clip.loop || time < current.clip.Length);

    /// <summary>Begins the named state from its start. An unknown name is logged once and changes nothing.</summary>
    public void Play(string stateName)
    {
        int i = IndexOf(stateName);
        if (i < 0)
        {
            warned ??= new List<string>(1);
            if (!warned.Contains(stateName))
            {
                warned.Add(stateName);
                if (HasHost) Log.Warning($"Animator on '{gameObject.name}' has no state '{stateName}'");
            }
            return;
        }
        Begin(states[i]);
    }

    /// <summary>
    /// Stops the current state and puts back the pose the object had when it began, on every channel the state
    /// animated (position, scale, alpha): the rest pose, also after a clip that ended far from it. The animator
    /// then plays nothing until the next <see cref="Play"/> (or its default state, on its next frame).
    /// </summary>
    public void Rebind()
    {
        if (current == null) return;
        var t = transform;
        if (ownsPosition)
        {
            if (t is RectTransform rt) rt.anchoredPosition = new Vector2(basePosition.X, basePosition.Y);
            else t.localPosition = basePosition;
        }
        if (ownsScale) t.localScale = baseScale;
        if (ownsAlpha && group.IsAlive()) group.alpha = baseAlpha;
        ownsPosition = ownsScale = ownsAlpha = false;
        lastScale = 1f;
        current = null;
        time = 0f;
    }

    int IndexOf(string? name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].name == name) return i;
        return -1;
    }

    void Begin(AnimatorState state)
    {
        var clip = state.clip;
        var t = transform;
        var rt = t as RectTransform;

        var pos = rt != null ? new Vector3(rt.anchoredPosition, 0) : t.localPosition;
        if (!(ownsPosition && pos == lastPosition)) basePosition = pos;
        ownsPosition = clip.HasPosition;
        lastPosition = pos;

        if (!(ownsScale && t.localScale == baseScale * lastScale))
        {
            baseScale = t.localScale;
            lastScale = 1f;
        }
        ownsScale = clip.scale != null;

        if (clip.alpha != null)
        {
            group ??= gameObject.GetComponent<CanvasGroup>() ?? AttachGroup();
            if (!(ownsAlpha && group.alpha == lastAlpha)) baseAlpha = group.alpha;
            ownsAlpha = true;
            lastAlpha = group.alpha;
        }
        else ownsAlpha = false;

        current = state;
        time = 0f;
    }

    void Advance(float dt)
    {
        if (current == null)
        {
            int d = defaultState == null ? -1 : IndexOf(defaultState);
            if (d < 0) return;
            Begin(states[d]);
        }
        var clip = current!.clip;
        float length = clip.Length;
        time += dt;
        if (!clip.loop && time > length) time = length;
        float t = clip.loop && length > 0 ? time % length : time;
        Apply(clip, t);
    }

    void Apply(AnimationClip clip, float t)
    {
        var tr = transform;
        if (ownsPosition)
        {
            var offset = new Vector3(clip.positionX?.Evaluate(t) ?? 0, clip.positionY?.Evaluate(t) ?? 0, clip.positionZ?.Evaluate(t) ?? 0);
            var p = basePosition + offset;
            if (tr is RectTransform rt) { rt.anchoredPosition = new Vector2(p.X, p.Y); p.Z = 0; }
            else tr.localPosition = p;
            lastPosition = p;
        }
        if (ownsScale)
        {
            lastScale = clip.scale!.Evaluate(t);
            tr.localScale = baseScale * lastScale;
        }
        if (ownsAlpha && group.IsAlive())
        {
            lastAlpha = baseAlpha * clip.alpha!.Evaluate(t);
            group.alpha = lastAlpha;
        }
    }

    /// <summary>Each frame after the routines: enabled animators on active objects advance by the frame time.</summary>
    internal static void AdvanceAll(Scene scene)
    {
        var list = scene.Index<Animator>();
        float dt = scene.host.Time.deltaTime;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var a = list[i];
            if (!a.enabled || a.destroyed || !a.gameObject.activeInHierarchy) continue;
            if (a.current == null && a.defaultState == null) continue;
            try { a.Advance(dt); }
            catch (Exception e) { scene.host.ReportComponentError(a, e); }
        }
    }

    CanvasGroup AttachGroup()
    {
        var g = spareGroup ?? new CanvasGroup();
        spareGroup = null;
        gameObject.AddComponentInstance(g);
        return g;
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        states = new List<AnimatorState>(((Animator)source).states);
        warned = null;
        spareGroup = null;
        foreach (var s in states) if (s.clip.alpha != null) spareGroup ??= new CanvasGroup();
    }

    internal override void OnEnterScene(Scene scene)
    {
        scene.Registry<Animator>().Add(this);
        if (spareGroup is not null) gameObject.MakeRoomForComponent();
    }
    internal override void MakeRoomIn(Scene scene, int count) => scene.MakeRoom<Animator>(count);
    internal override void OnLeaveScene(Scene scene) => scene.Unregister(this);
}
