/*
 * Checks the text field: focus, typing, caret movement, the character limit and the end of
 * editing. The nested Fixture builds a scene with a background, a field, its label and its
 * placeholder, and collects what the two events report. Input goes through the driver as taps,
 * typed text and key presses, and its helpers step a frame after typing or pressing a key so that
 * the field has read it before a test looks. Nothing is typed until Focus has tapped the field,
 * and tests that leave the field tap the background.
 */
using System.Numerics;

namespace Corsa.Engine.Tests.UI;

public class InputFieldTests
{
    sealed class Fixture : IDisposable
    {
        public readonly Corsa.Engine.Hosting.HeadlessDriver d = UiBuild.Driver();
        public InputField field = null!;
        public Text label = null!, placeholder = null!;
        public GameObject elsewhere = null!;
        public readonly List<string> ended = new(), changed = new();

        public Fixture(int limit = 0)
        {
            d.Host.Scenes.Register("Torneo", s =>
            {
                var c = UiBuild.Canvas(s);
                elsewhere = UiBuild.Panel(s, c.transform, "Background");
                var go = UiBuild.Element(s, c.transform, "NameInput", UiBuild.Middle, new Vector2(600, 120));
                go.AddComponent<Image>();
                field = go.AddComponent<InputField>();
                field.characterLimit = limit;
                var labelGo = s.CreateUI("Text", go.transform);
                labelGo.rectTransform.Stretch();
                label = labelGo.AddComponent<Text>();
                // Text left in the label by the scene; the field's own empty text must replace it
                // when the scene starts.
                label.text = "authored";
                var ph = s.CreateUI("Placeholder", go.transform);
                ph.rectTransform.Stretch();
                placeholder = ph.AddComponent<Text>();
                placeholder.text = "Enter a name...";
                field.textComponent = label;
                field.placeholder = placeholder;
                field.onEndEdit.AddListener(ended.Add);
                field.onValueChanged.AddListener(changed.Add);
            });
            d.Host.Start("Torneo");
            d.Step();
        }

        public void Focus() => d.Tap(field.gameObject);
        public void Type(string text) { d.Type(text); d.Step(); }
        public void Backspace() { d.PressKey(KeyCode.Backspace); d.Step(); }
        public void Key(KeyCode key) { d.PressKey(key); d.Step(); }
        public void Dispose() => d.Dispose();
    }

    [Fact]
    public void APressFocusesTypingAppendsAndBackspaceRemovesTheLastCharacter()
    {
        using var f = new Fixture();
        Assert.Equal("", f.label.text);
        Assert.True(f.placeholder.enabled);

        // Without focus the typed text is dropped, not kept for later.
        f.Type("ignored");
        Assert.Equal("", f.field.text);

        f.Focus();
        Assert.True(f.field.isFocused);
        Assert.Same(f.field, f.d.Host.Ui.FocusedField);
        f.Type("Ann");
        f.Type("a");
        Assert.Equal("Anna", f.field.text);
        Assert.Equal("Anna", f.label.text);
        Assert.False(f.placeholder.enabled);

        f.Backspace();
        // A typed backspace character works like the key.
        f.Type("\b");
        Assert.Equal("An", f.label.text);
        // Two characters are left for three presses; the last one finds the field empty and
        // changes nothing.
        f.Backspace(); f.Backspace(); f.Backspace();
        Assert.Equal("", f.label.text);
        Assert.True(f.placeholder.enabled);
        // One event for each change of the text, not for each character: "Ann" came in as one
        // piece. The press on the empty field raised none.
        Assert.Equal(new[] { "Ann", "Anna", "Ann", "An", "A", "" }, f.changed);
    }

    [Theory]
    [InlineData(5, "Margherita", "Margh")]
    [InlineData(0, "Margherita", "Margherita")]
    [InlineData(3, "Jo", "Jo")]
    public void TheCharacterLimitCapsTheText(int limit, string typed, string expected)
    {
        using var f = new Fixture(limit);
        f.Focus();
        f.Type(typed);
        f.Type("x");
        // The extra "x" fits only if there is room: "Margh" is full at 5, "Jo" grows to "Jox" at
        // 3, and limit 0 means no limit.
        Assert.Equal(expected.Length < limit || limit == 0 ? expected + "x" : expected, f.label.text);
    }

    [Fact]
    public void ReturnOrAPressElsewhereEndsTheEditing()
    {
        using var f = new Fixture();
        f.Focus();
        f.Type("Luca");
        f.d.PressKey(KeyCode.Return);
        f.d.Step();
        Assert.False(f.field.isFocused);
        Assert.Equal(new[] { "Luca" }, f.ended);
        // Return has taken the focus away, so this text goes nowhere.
        f.Type("zzz");
        Assert.Equal("Luca", f.label.text);

        f.Focus();
        f.Focus(); // a second press on the focused field keeps it focused
        Assert.True(f.field.isFocused);
        f.Type("s");
        // Low on the screen, below the centred field, so the tap lands on the background.
        f.d.Tap(f.d.At(0.5f, 0.1f));
        Assert.False(f.field.isFocused);
        Assert.Null(f.d.Host.Ui.FocusedField);
        // One entry for each finished edit, with the whole text. The second press on the focused
        // field ended nothing, or "Luca" would stand here twice.
        Assert.Equal(new[] { "Luca", "Lucas" }, f.ended);
    }

    [Fact]
    public void AFieldThatCannotBeUsedTakesNoFocusAndHidingItEndsTheEditing()
    {
        using var f = new Fixture();
        f.field.interactable = false;
        f.Focus();
        Assert.False(f.field.isFocused);

        f.field.interactable = true;
        f.Focus();
        // Hiding the field while it has the focus counts as an end of editing, though no key or
        // press ended it.
        f.field.gameObject.SetActive(false);
        f.Type("x");
        Assert.False(f.field.isFocused);
        Assert.Equal("", f.field.text);
        // Just the hiding is reported; the tap on the unusable field began no editing, so there
        // was none to end.
        Assert.Single(f.ended);
    }

    /// <summary>Editing steps written as one string each: text is typed, [L] [R] [H] [E] [B] [D] press Left, Right,
    /// Home, End, Backspace and Delete.</summary>
    [Theory]
    [InlineData(0, "Ann[L][L]x", "Axnn", 2)]
    [InlineData(0, "Ann[H]<[E]>", "<Ann>", 5)]
    [InlineData(0, "Anna[L][L][B]", "Ana", 1)]
    [InlineData(0, "Anna[H][R][D]", "Ana", 1)]
    [InlineData(0, "Ann[D][H][B][L]", "Ann", 0)]
    [InlineData(0, "Zo😀ë[L][L][B]", "Z😀ë", 1)]
    [InlineData(0, "e\u0301x[L][L][D]", "x", 0)]
    [InlineData(0, "👍🏽[B]ok", "ok", 2)]
    [InlineData(4, "abcdefg", "abcd", 4)]
    [InlineData(4, "abcd[L][L]XY", "abcd", 2)]
    [InlineData(4, "ab[H]XYZ", "XYab", 2)]
    [InlineData(3, "😀😀😀😀", "😀😀😀", 6)]
    [InlineData(3, "ae\u0301i\u0301o", "ae\u0301i\u0301", 5)]
    [InlineData(16, "Margherita Bianchi Rossi", "Margherita Bianc", 16)]
    public void TheCaretMovesAndEditsByWholeCharactersAndTheLimitCutsWhatDoesNotFit(int limit, string steps, string expected, int caret)
    {
        using var f = new Fixture(limit);
        f.Focus();
        steps = System.Text.RegularExpressions.Regex.Unescape(steps);
        // No step in the loop header: a key moves i by its three characters, and a run of text
        // moves it to the next bracket.
        for (int i = 0; i < steps.Length;)
        {
            if (steps[i] == '[')
            {
                // The letter after the bracket picks the key; D falls to the default.
                f.Key(steps[i + 1] switch
                {
                    'L' => KeyCode.LeftArrow, 'R' => KeyCode.RightArrow, 'H' => KeyCode.Home, 'E' => KeyCode.End,
                    'B' => KeyCode.Backspace, _ => KeyCode.Delete,
                });
                i += 3;
                continue;
            }
            int j = steps.IndexOf('[', i);
            if (j < 0) j = steps.Length;
            // The whole run is typed at once, so the limit has to cut inside it: with "ab", the
            // caret at the start and limit 4, "XYZ" loses its Z and gives "XYab".
            f.Type(steps[i..j]);
            i = j;
        }
        Assert.Equal(System.Text.RegularExpressions.Regex.Unescape(expected), f.field.text);
        Assert.Equal(f.field.text, f.label.text);
        Assert.Equal(caret, f.field.caretPosition);
    }

    [Fact]
    public void ControlsAndBrokenSurrogateHalvesNeverGetInAndAPressPutsTheCaretAtTheEnd()
    {
        using var f = new Fixture();
        f.Focus();
        // The tab, the control character and the lone first half of a surrogate pair are all
        // dropped, and the letters around them stay.
        f.Type("A\tn\u0001n\ud83d");
        // The matching second half comes a frame later and is dropped too; the halves are not
        // joined across frames.
        f.Type("\ude00!");
        Assert.Equal("Ann!", f.field.text);
        // Puts the caret at 0, so that finding it at 4 after the next focus is the work of the
        // press.
        f.Key(KeyCode.Home);
        f.d.Tap(f.d.At(0.5f, 0.1f));
        f.Focus();
        Assert.Equal(4, f.field.caretPosition);
        // This character deletes forwards, like the Delete key: at the end of the text it removes
        // nothing, and after Home it removes the "A".
        f.Type("\u007f");
        f.Key(KeyCode.Home);
        f.Type("\u007f");
        Assert.Equal("nn!", f.field.text);
    }
}
