using System.Globalization;

namespace Corsa.Game.Tournament;

/// <summary>On the panel between turns: who runs next, as the player's number and the name that the label
/// tagged "playerName" shows. Texts are rebuilt only when they change.</summary>
public sealed class NextPlayerLabel : Behaviour
{
    public Text? numberText;
    public Text? nameText;

    Text? source;
    int shownNumber = -1;

    protected override void Start()
    {
        source = Scene.FindWithTag("playerName")?.GetComponent<Text>();
    }

    protected override void Update()
    {
        if (source.IsAlive() && nameText.IsAlive() && !ReferenceEquals(nameText.text, source.text)) nameText.text = source.text;
        var run = PlayerTorneo.current;
        var manager = run.IsAlive() ? run.Manager : null;
        if (!manager.IsAlive() || !numberText.IsAlive()) return;
        int n = manager.PlayerCount;
        int k = n == 0 ? 0 : PlayerTorneo.CurrentPlayer(n, run!.gameLife);
        if (k == shownNumber) return;
        shownNumber = k;
        numberText.text = k == 0 ? "" : "PLAYER " + k.ToString(CultureInfo.InvariantCulture);
    }
}
