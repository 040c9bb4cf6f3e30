
namespace Corsa.Game.Progress;

/// <summary>Shows a number in a label, after a fixed prefix if one is given, building the text only when the
/// number (or the label) changed, so that a label refreshed every frame allocates nothing.</summary>
public struct NumberLabel(string? prefix)
{
    readonly string? prefix = prefix;
    Text? label;
    string? shownText;
    int shownValue;

    public void Show(Text? target, int value)
    {
        if (!target.IsAlive()) return;
        if (ReferenceEquals(target, label) && value == shownValue && ReferenceEquals(target.text, shownText)) return;
        label = target;
        shownValue = value;
        shownText = prefix is null ? NumberTexts.Of(value) : prefix + NumberTexts.Of(value);
        target.text = shownText;
    }
}

/// <summary>The texts of the numbers a run counts through (0 to <see cref="Made"/> - 1), made together the first time
/// one is asked for (when a level's labels first show, before its run): a score or coin label that changes in a frame
/// then takes its text from here instead of making it.</summary>
public static class NumberTexts
{
    public const int Made = 4096;
    static readonly string[] texts = Make();

    static string[] Make()
    {
        var t = new string[Made];
        for (int i = 0; i < Made; i++) t[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }

    public static string Of(int value) =>
        (uint)value < Made ? texts[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
