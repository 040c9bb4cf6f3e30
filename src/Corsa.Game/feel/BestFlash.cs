using System.Numerics;
using Corsa.Game.Progress;
using Corsa.Game.Run;

namespace Corsa.Game.Feel;

/// <summary>
/// When a run beats the level's best score, the best score on the game-over panel flashes and swells for a
/// couple of seconds, a "New best!" tag shows beside it and a short fanfare plays. The best before the run is
/// read from the store when the scene starts, so this sits on an object active from the start (the canvas),
/// not on the panel.
/// </summary>
[ExecutionOrder(100)]
public sealed class BestFlash : Behaviour
{
    public PlayerScript? run;
    public Text? label;
    public LevelScore? levelScore;
    public GameObject? newBestTag;
    public AudioClip? fanfare;
    public Color flashColor = new(1f, 0.84f, 0.2f, 1f);
    public float duration = 2.4f;

    AudioSource? sound;
    Color rest;
    Vector3 restScale = Vector3.One;
    int before;
    bool wasOver;
    float left;

    /// <summary>This run beat the best it started with.</summary>
    public bool Beaten { get; private set; }

    protected override void Start()
    {
        sound = GetComponent<AudioSource>();
        if (label.IsAlive())
        {
            rest = label.color;
            restScale = label.transform.localScale;
        }
        before = levelScore.IsAlive() && Store.HasKey(levelScore.BestScoreKey) ? Store.GetInt(levelScore.BestScoreKey) : 0;
        if (newBestTag.IsAlive()) newBestTag.SetActive(false);
    }

    protected override void Update()
    {
        bool over = run.IsAlive() && run.gameoverPanel.IsAlive() && run.gameoverPanel.activeSelf;
        if (over && !wasOver && levelScore.IsAlive() && levelScore.score > before)
        {
            Beaten = true;
            left = duration;
            if (newBestTag.IsAlive()) newBestTag.SetActive(true);
            if (fanfare is not null && sound.IsAlive()) sound.PlayOneShot(fanfare, 0.7f);
        }
        wasOver = over;
        if (left <= 0f || !label.IsAlive()) return;
        left = MathF.Max(0f, left - Time.deltaTime);
        float t = duration - left;
        // Four flashes that fade into the label's own colour.
        float flash = 0.5f + 0.5f * MathF.Cos(t * MathF.Tau * 2f);
        float fade = left / duration;
        float k = flash * fade;
        label.color = new Color(rest.r + (flashColor.r - rest.r) * k, rest.g + (flashColor.g - rest.g) * k,
            rest.b + (flashColor.b - rest.b) * k, rest.a);
        label.transform.localScale = restScale * (1f + 0.25f * k);
    }
}
