
namespace Corsa.Game.Tournament;

/// <summary>The names of one name panel: each confirm button stores what its player typed, greets the player
/// and marks the name as confirmed on this panel.</summary>
public sealed class NameTransfer : Behaviour
{
    public const string Greeting = "Welcome: ";

    public string theName1 = "";
    public string theName2 = "";
    public string theName3 = "";
    public string theName4 = "";
    public bool P1;
    public bool P2;
    public bool P3;
    public bool P4;
    public GameObject? inputField1;
    public GameObject? textDisplay1;
    public GameObject? inputField2;
    public GameObject? textDisplay2;
    public GameObject? inputField3;
    public GameObject? textDisplay3;
    public GameObject? inputField4;
    public GameObject? textDisplay4;

    public void StoreName1()
    {
        theName1 = Confirm(inputField1, textDisplay1, 1);
        P1 = true;
    }

    public void StoreName2()
    {
        theName2 = Confirm(inputField2, textDisplay2, 2);
        P2 = true;
    }

    public void StoreName3()
    {
        theName3 = Confirm(inputField3, textDisplay3, 3);
        P3 = true;
    }

    public void StoreName4()
    {
        theName4 = Confirm(inputField4, textDisplay4, 4);
        P4 = true;
    }

    /// <summary>Whether player <paramref name="k"/> (1 to 4) has confirmed a name on this panel.</summary>
    public bool Confirmed(int k) => k switch { 1 => P1, 2 => P2, 3 => P3, 4 => P4, _ => false };

    /// <summary>Reads what the player's field shows, greets the player and stores the name under the player's key.
    /// Any text is a name, the empty one too.</summary>
    string Confirm(GameObject? input, GameObject? display, int k)
    {
        var typed = LabelOf(input);
        string name = typed.IsAlive() ? typed.text : "";
        var greeting = LabelOf(display);
        if (greeting.IsAlive()) greeting.text = Greeting + name;
        Store.SetString(TournamentKeys.Name(k), name);
        return name;
    }

    static Text? LabelOf(GameObject? go) => go.IsAlive() ? go.GetComponent<Text>() : null;
}
