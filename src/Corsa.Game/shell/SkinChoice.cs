
namespace Corsa.Game.Shell;

/// <summary>The skins this player owns and the one worn, kept in the preferences (never in the progress store),
/// so that a bought skin outlives the scene and the game.</summary>
public static class SkinChoice
{
    /// <summary>The asset names of the skins bought, in the order they were bought.</summary>
    public const string OwnedKey = "ownedSkins";
    /// <summary>The asset name of the skin worn.</summary>
    public const string ChosenKey = "skin";

    public static bool Owns(Preferences prefs, string asset)
    {
        var owned = prefs.GetStrings(OwnedKey);
        for (int i = 0; i < owned.Count; i++)
            if (owned[i] == asset) return true;
        return false;
    }

    public static void Own(Preferences prefs, string asset)
    {
        if (Owns(prefs, asset)) return;
        var owned = new List<string>(prefs.GetStrings(OwnedKey)) { asset };
        prefs.SetStrings(OwnedKey, owned);
    }

    public static void Choose(Preferences prefs, string asset) => prefs.SetString(ChosenKey, asset);

    public static string Chosen(Preferences prefs) => prefs.GetString(ChosenKey);
}
