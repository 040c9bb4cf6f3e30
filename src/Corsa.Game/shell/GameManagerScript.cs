
namespace Corsa.Game.Shell;

/// <summary>Sets the curved-world look every scene shares, and opens our pages on the social services.</summary>
public sealed class GameManagerScript : Behaviour
{
    public const string Curvature = "_Curvature";
    public const string Trimming = "_Trimming";

    protected override void Awake()
    {
        Shaders.SetGlobalFloat(Curvature, 2.0f);
        Shaders.SetGlobalFloat(Trimming, 0.1f);
    }

    public void Instagram() => App.OpenURL(GameSettings.InstagramUrl);
    public void Facebook() => App.OpenURL(GameSettings.FacebookUrl);
    public void Youtube() => App.OpenURL(GameSettings.YoutubeUrl);
}
