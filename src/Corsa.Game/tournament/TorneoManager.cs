using Corsa.Game.Shell;
using static Corsa.Game.Run.RunUi;

namespace Corsa.Game.Tournament;

/// <summary>The tournament's setup: how many play, their names (through the name panels' own
/// <see cref="NameTransfer"/>) and the mode, switching the setup panels as the players go.</summary>
public sealed class TorneoManager : Behaviour
{
    public const string ScoreModeText = "Mode: Score";
    public const string GemModeText = "Mode: Gem";
    public const string TournamentScene = "Torneo";
    public const string ExitScene = "Level1";

    public GameObject? startPanel1;
    public GameObject? startPanel2;
    public GameObject? gamesScoreLabel;
    public GameObject? gamesGemLabel;
    public GameObject? gameoverPanel;
    public GameObject? twoPlayerPanel;
    public GameObject? treePlayerPanel;
    public GameObject? fourPlayerPanel;
    public GameObject? modePanel;
    public GameObject? infoPanel;
    public Text? modeText;
    GameObject? player;
    public GameObject? gemSpawner;
    public bool twoP;
    public bool treeP;
    public bool fourP;
    public bool scoreGame;
    public bool gemGame;
    NameTransfer? nameTransfer;
    PlayerTorneo? playerTorneo;

    /// <summary>The player count chosen: 2, 3 or 4; 0 before any choice.</summary>
    public int PlayerCount => twoP ? 2 : treeP ? 3 : fourP ? 4 : 0;

    protected override void Start()
    {
        SceneChecks.Require(this, nameof(startPanel1), startPanel1);
        SceneChecks.Require(this, nameof(twoPlayerPanel), twoPlayerPanel);
        SceneChecks.Require(this, nameof(treePlayerPanel), treePlayerPanel);
        SceneChecks.Require(this, nameof(fourPlayerPanel), fourPlayerPanel);
        SceneChecks.Require(this, nameof(modePanel), modePanel);
        SceneChecks.Require(this, nameof(modeText), modeText);

        // 1. the avatar and its run controller
        player = SceneChecks.FindTagged(this, "Player");
        playerTorneo = player?.GetComponent<PlayerTorneo>();

        // 2. nothing chosen yet
        gemGame = false;
        twoP = false;
        treeP = false;
        fourP = false;
        scoreGame = false;

        // 3. only the opening panels stay
        SetActive(gamesScoreLabel, false);
        SetActive(gamesGemLabel, false);
        SetActive(gameoverPanel, false);
        SetActive(twoPlayerPanel, false);
        SetActive(treePlayerPanel, false);
        SetActive(fourPlayerPanel, false);
        SetActive(modePanel, false);
        SetActive(infoPanel, false);
        SetActive(gemSpawner, false);

        // 4. every visit starts with no names
        foreach (var key in TournamentKeys.Names) Store.DeleteKey(key);
    }

    // ---- the player count ----

    public void TwoPlayer() => ChooseCount(2, twoPlayerPanel);
    public void ThreePlayer() => ChooseCount(3, treePlayerPanel);
    public void FourPlayer() => ChooseCount(4, fourPlayerPanel);

    void ChooseCount(int n, GameObject? panel)
    {
        SetActive(startPanel1, false);
        SetActive(startPanel2, false);
        SetActive(panel, true);
        twoP = n == 2;
        treeP = n == 3;
        fourP = n == 4;
        if (playerTorneo.IsAlive()) playerTorneo.gameLife = n;
    }

    /// <summary>The name panel of the count chosen; null before any choice.</summary>
    GameObject? CurrentPanel() => twoP ? twoPlayerPanel : treeP ? treePlayerPanel : fourP ? fourPlayerPanel : null;

    bool CountChosen => twoP || treeP || fourP;

    public void TurnBack()
    {
        if (!CountChosen) return;
        SetActive(infoPanel, false);
        SetActive(startPanel1, true);
        SetActive(startPanel2, true);
        SetActive(CurrentPanel(), false);
    }

    /// <summary>On to the mode choice once every player of this panel has confirmed a name.</summary>
    public void OpenModePanel()
    {
        if (!CountChosen) return;
        var panel = CurrentPanel();
        nameTransfer = panel.IsAlive() ? panel.GetComponent<NameTransfer>() : null;
        int n = PlayerCount;
        for (int k = 1; k <= n; k++)
        {
            if (nameTransfer.IsAlive() && nameTransfer.Confirmed(k)) continue;
            SetActive(infoPanel, true);
            return;
        }
        SetActive(twoPlayerPanel, false);
        SetActive(treePlayerPanel, false);
        SetActive(fourPlayerPanel, false);
        SetActive(modePanel, true);
        SetActive(infoPanel, false);
    }

    public void BackToPlayerPanel()
    {
        if (!CountChosen) return;
        SetActive(modePanel, false);
        SetActive(CurrentPanel(), true);
    }

    // ---- the mode ----

    public void ScoreGame()
    {
        scoreGame = true;
        gemGame = false;
        if (modeText.IsAlive()) modeText.text = ScoreModeText;
        SetActive(gamesScoreLabel, true);
        SetActive(gamesGemLabel, false);
        SetActive(gemSpawner, false);
        SwitchScoreCounter(true);
    }

    public void GemGame()
    {
        scoreGame = false;
        gemGame = true;
        if (modeText.IsAlive()) modeText.text = GemModeText;
        SetActive(gamesGemLabel, true);
        SetActive(gamesScoreLabel, false);
        SetActive(gemSpawner, true);
        SwitchScoreCounter(false);
    }

    /// <summary>Score gates count in score mode only: a disabled counter hears no contacts.</summary>
    void SwitchScoreCounter(bool on)
    {
        var counter = player.IsAlive() ? player.GetComponent<TorneoScoreScript>() : null;
        if (counter.IsAlive()) counter.enabled = on;
    }

    // ---- leaving ----

    /// <summary>Starts the tournament over: the scene loads afresh after this frame.</summary>
    public void Home()
    {
        Scenes.LoadScene(TournamentScene);
        SetActive(startPanel1, true);
        SetActive(startPanel2, true);
        SetActive(gamesScoreLabel, false);
        SetActive(gamesGemLabel, false);
        SetActive(gameoverPanel, false);
    }

    public void ExitTorneo() => Scenes.LoadScene(ExitScene);
}
