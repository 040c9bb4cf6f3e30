using System.Numerics;

namespace Corsa.Game.Run;

/// <summary>
/// The first-run hint: while a run goes on and the player has never steered, a hand sways across the screen to
/// show the drag (and, where the level jumps, flicks upwards), with the keys beside it. The first steer puts it
/// away for good: the player's preferences remember it. Nothing of it catches a finger.
/// </summary>
public sealed class SteerHint : Behaviour
{
    public const string SeenKey = "hintsSeen";

    public PlayerScript? run;
    /// <summary>The swaying hand; shown with <see cref="content"/>.</summary>
    public RectTransform? hand;
    /// <summary>Everything the hint shows.</summary>
    public GameObject? content;
    /// <summary>The level jumps: the hand also flicks up.</summary>
    public bool showJump;
    public float swayWidth = 300f;
    public float period = 2f;

    Vector2 handHome;
    bool seen;

    protected override void Start()
    {
        seen = Preferences.GetBool(SeenKey);
        if (hand.IsAlive()) handHome = hand.anchoredPosition;
        Show(false);
    }

    protected override void Update()
    {
        if (seen || !run.IsAlive()) return;
        if (run.gameIsOn && Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Moved)
        {
            // Steered once: the hint has done its work.
            seen = true;
            Preferences.SetBool(SeenKey, true);
            Show(false);
            return;
        }
        Show(run.gameIsOn);
        if (!run.gameIsOn || !hand.IsAlive()) return;
        float phase = (Time.time % period) / period;
        var offset = new Vector2(MathF.Sin(phase * MathF.Tau) * swayWidth * 0.5f, 0f);
        // Every other sway, in the levels that jump, the hand flicks up from the middle.
        if (showJump && (int)(Time.time / period) % 2 == 1) offset = new Vector2(0f, MathF.Sin(phase * MathF.PI) * swayWidth * 0.5f);
        hand.anchoredPosition = handHome + offset;
    }

    void Show(bool on)
    {
        if (content.IsAlive() && content.activeSelf != on) content.SetActive(on);
    }
}
