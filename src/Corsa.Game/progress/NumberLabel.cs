
namespace Corsa.Game.Progress;

/// <summary>Shows a number in a label, building the text only when the number (or the label) changed,
/// so that a label refreshed every frame allocates nothing.</summary>
public struct NumberLabel
{
    Text? label;
    string? shownText;
    int shownValue;

    public void Show(Text? target, int value)
    {
        if (!target.IsAlive()) return;
        if (ReferenceEquals(target, label) && value == shownValue && ReferenceEquals(target.text, shownText)) return;
        label = target;
        shownValue = value;
        shownText = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        target.text = shownText;
    }
}
