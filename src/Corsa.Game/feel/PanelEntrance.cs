using System.Numerics;

namespace Corsa.Game.Feel;

/// <summary>
/// Fades a panel in whenever it is shown (and, for a panel smaller than the screen, lets it rise into place),
/// through a canvas group on its own object, so the colours the game gives its graphics are untouched and its
/// buttons can be pressed from the first frame.
/// </summary>
[ExecutionOrder(100)]
public sealed class PanelEntrance : Behaviour
{
    public float duration = 0.22f;
    /// <summary>Canvas units it rises by as it comes in (0 for a panel that covers the screen).</summary>
    public float rise = 0f;

    CanvasGroup? group;
    Vector2 rest;
    long lastFrame = -2;
    float elapsed;
    bool playing;

    /// <summary>The entrance is running.</summary>
    public bool Entering => playing;

    protected override void Start()
    {
        group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        if (transform is RectTransform rt) rest = rt.anchoredPosition;
    }

    protected override void Update()
    {
        // A frame without an update in between: the panel has just been shown (again).
        if (Time.frameCount != lastFrame + 1)
        {
            elapsed = 0f;
            playing = true;
        }
        lastFrame = Time.frameCount;
        if (!playing || !group.IsAlive()) return;
        elapsed += Time.unscaledDeltaTime > 0f ? Time.unscaledDeltaTime : Time.deltaTime;
        float k = Math.Min(1f, elapsed / duration);
        float ease = 1f - (1f - k) * (1f - k);
        group.alpha = ease;
        if (rise != 0f && transform is RectTransform rt) rt.anchoredPosition = rest + new Vector2(0f, -rise * (1f - ease));
        if (k >= 1f) playing = false;
    }
}
