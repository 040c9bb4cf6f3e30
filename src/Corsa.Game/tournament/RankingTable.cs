using System.Globalization;
using System.Numerics;

namespace Corsa.Game.Tournament;

/// <summary>
/// What the two ranking tables share: when the table's object is first shown, it reads every player's name
/// and result from the store, ranks them from the highest result down (a tie keeps the lower player number
/// first at the top), lays out one row per player from its row template, and names the winner.
/// </summary>
public abstract class RankingTable : Behaviour
{
    public const string ContainerName = "highscoreEntryContainer";
    public const string TemplateName = "highscoreEntryTemplate";
    public const string PosTextName = "posText";
    public const string ScoreTextName = "scoreText";
    public const string NameTextName = "nameText";
    public const string WinnerLine = "The Winner is: ";
    public const float RowHeight = 60f;

    public GameObject? winnerPanel;
    GameObject? entryContainer;
    GameObject? entryTemplate;
    List<GameObject>? highscoreEntryTransformList;

    /// <summary>One player's line of the ranking.</summary>
    public sealed class HighscoreEntry
    {
        public int score;
        public string name = "";
    }

    /// <summary>The store keys of the players' results, player 1 first.</summary>
    protected abstract string[] ResultKeys { get; }

    /// <summary>The rows laid out, top first (empty before the table was shown).</summary>
    public IReadOnlyList<GameObject> Rows => highscoreEntryTransformList ?? (IReadOnlyList<GameObject>)Array.Empty<GameObject>();

    protected override void Awake()
    {
        // 1. the container and the row template
        entryContainer = transform.Find(ContainerName)?.gameObject;
        entryTemplate = entryContainer?.transform.Find(TemplateName)?.gameObject;
        if (!entryContainer.IsAlive() || !entryTemplate.IsAlive())
        {
            Log.Warning($"{GetType().Name} on '{gameObject.name}': needs the children '{ContainerName}' and '{ContainerName}/{TemplateName}'");
            return;
        }

        // 2. the setup, for the player count
        var manager = Scene.Find("TorneoManager")?.GetComponent<TorneoManager>();

        // 3. the template only lends its shape
        entryTemplate.SetActive(false);

        // 4. one entry per player, in player order
        int n = manager.IsAlive() ? manager.PlayerCount : 0;
        if (n == 0) return;
        var keys = ResultKeys;
        var list = new List<HighscoreEntry>(n);
        for (int k = 1; k <= n; k++)
            list.Add(new HighscoreEntry { score = Store.GetInt(keys[k - 1]), name = Store.GetString(TournamentKeys.Name(k)) });

        // 5. highest first; equal results are never exchanged
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
                if (list[j].score > list[i].score) (list[i], list[j]) = (list[j], list[i]);

        // 6, 7. the rows
        highscoreEntryTransformList = new List<GameObject>(n);
        foreach (var entry in list) CreatHighscoreEntryTransform(entry, entryContainer, highscoreEntryTransformList);

        var winner = winnerPanel.IsAlive() ? winnerPanel.GetComponentInChildren<Text>(includeInactive: true) : null;
        if (winner.IsAlive()) winner.text = WinnerLine + list[0].name;
    }

    /// <summary>The rank text of the row at <paramref name="index"/> (0 for the top row).</summary>
    public static string RankText(int index) => index switch
    {
        0 => "1ST",
        1 => "2ND",
        2 => "3TH",
        _ => (index + 1).ToString(CultureInfo.InvariantCulture) + "TH",
    };

    void CreatHighscoreEntryTransform(HighscoreEntry highscoreEntry, GameObject container, List<GameObject> transformList)
    {
        int r = transformList.Count;
        var row = Instantiate(entryTemplate!, container.transform);
        if (row.transform is RectTransform rt) rt.anchoredPosition = new Vector2(0f, -RowHeight * r);
        row.SetActive(true);

        SetChildText(row, PosTextName, RankText(r));
        SetChildText(row, ScoreTextName, highscoreEntry.score.ToString(CultureInfo.InvariantCulture));
        SetChildText(row, NameTextName, highscoreEntry.name);

        transformList.Add(row);
    }

    static void SetChildText(GameObject row, string child, string text)
    {
        var label = row.transform.Find(child)?.gameObject.GetComponent<Text>();
        if (label.IsAlive()) label.text = text;
    }
}
