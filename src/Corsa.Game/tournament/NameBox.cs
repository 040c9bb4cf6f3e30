using Corsa.Game.Shell;

namespace Corsa.Game.Tournament;

/// <summary>On the box at the top that names the running player: the box is drawn while its <see cref="label"/>
/// has a name to show, and not over the setup or the turn of a player who confirmed an empty name.</summary>
public sealed class NameBox : Behaviour
{
    public Text? label;
    Image? box;

    protected override void Start()
    {
        SceneChecks.Require(this, nameof(label), label);
        box = GetComponent<Image>();
        Refresh();
    }

    // After the turn's operations have written the name this frame.
    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (!box.IsAlive() || !label.IsAlive()) return;
        bool named = label.text.Length > 0;
        if (box.enabled != named) box.enabled = named;
    }
}
