using System.Collections;

namespace Corsa.Game.Shell;

/// <summary>The black overlay that fades a scene in when it starts and out before the next one loads.</summary>
public sealed class SceneFader : Behaviour
{
    public Image? img;
    public AnimationCurve? curve;

    public static SceneFader? current;

    protected override void Awake()
    {
        if (!current.IsAlive()) current = this;
    }

    protected override void Start()
    {
        SceneChecks.Require(this, nameof(img), img);
        SceneChecks.Require(this, nameof(curve), curve);
        StartCoroutine(FadeIn());
    }

    /// <summary>Fades the screen to black, then loads <paramref name="scene"/>. Returns at once. The next scene's
    /// slow sounds (a level's tune) are made on a worker while the screen fades, so that its build finds them made.</summary>
    public void FadeTo(string scene)
    {
        _ = Corsa.Game.Scenes.GameScenes.Prepare(scene);
        StartCoroutine(FadeOut(scene));
    }

    IEnumerator FadeIn()
    {
        float t = 1f;
        while (t > 0f)
        {
            t -= Time.deltaTime;
            Paint(t);
            yield return null;
        }
    }

    IEnumerator FadeOut(string scene)
    {
        float t = 0f;
        while (t < 1f)
        {
            t += Time.deltaTime;
            Paint(t);
            yield return null;
        }
        Scenes.LoadScene(scene);
    }

    void Paint(float t)
    {
        if (curve is null || !img.IsAlive()) return;
        img.color = new Color(0f, 0f, 0f, curve.Evaluate(t));
    }
}
