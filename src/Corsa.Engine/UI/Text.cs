namespace Corsa.Engine.UI;

/// <summary>A text label. Its font size is in canvas units; it catches no presses unless told to.</summary>
public sealed class Text : Graphic
{
    string value = "";
    public int fontSize = 48;
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public Text() { raycastTarget = false; }

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    public override string ToString() => value;
}
