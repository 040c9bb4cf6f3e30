using Corsa.Game.Run;
using Corsa.Game.Shell;

namespace Corsa.Game.Progress;

/// <summary>Counts the coins the avatar touches during a run and pays them into the purse at game over.</summary>
// Before the run controller (order 0): the contact that ends a run still counts as one made while the run was
// on, so the first finished run opens the purse, whatever order the components were added in.
[ExecutionOrder(-10)]
public sealed class CheckCollision : Behaviour
{
    public int coin;
    public int highcoin;
    public Text? coinText;
    public Text? highCoinText;

    public static CheckCollision? current;

    bool gameOn;
    // Coins of this run already in the purse: a run set going again after its end (the pause toggle resumes
    // under the game-over panel) ends a second time, and only the coins gathered since then are new.
    int paid;
    NumberLabel coinLabel;

    protected override void Awake()
    {
        if (!current.IsAlive()) current = this;
    }

    protected override void Start()
    {
        SceneChecks.Require(this, nameof(coinText), coinText);
        SceneChecks.Require(this, nameof(highCoinText), highCoinText);
        coin = 0;
        paid = 0;
    }

    protected override void Update() => coinLabel.Show(coinText, coin);

    protected override void OnTriggerEnter(Collider other)
    {
        var run = PlayerScript.current;
        gameOn = run.IsAlive() && run.gameIsOn;
        if (!gameOn) return;
        var go = other.gameObject;
        if (go.tag == "Coin")
        {
            coin += 1;
            Destroy(go);
        }
        if (go.tag == "CoinX")
        {
            coin += 10;
            Destroy(go);
        }
    }

    /// <summary>Adds the run's coins not yet paid to the purse when the run was on at the latest contact, then shows the purse.</summary>
    public void CheckHighCoin()
    {
        if (gameOn)
        {
            int unpaid = coin - paid;
            if (Store.HasKey(ProgressKeys.HighCoin))
            {
                highcoin = StoredProgress.Add(Store.GetInt(ProgressKeys.HighCoin), unpaid);
                Store.SetInt(ProgressKeys.HighCoin, highcoin);
            }
            else
            {
                Store.SetInt(ProgressKeys.HighCoin, unpaid);
            }
            paid = coin;
        }
        ShowPurse();
    }

    /// <summary>Shows the stored purse in <see cref="highCoinText"/>: at game over, and again when the coin video has
    /// added to it.</summary>
    public void ShowPurse()
    {
        if (highCoinText.IsAlive())
            highCoinText.text = Store.GetInt(ProgressKeys.HighCoin).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
