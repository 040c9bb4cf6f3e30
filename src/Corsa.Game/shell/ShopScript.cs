using Corsa.Game.Progress;

namespace Corsa.Game.Shell;

/// <summary>On the avatar: shows the purse in the shop, closes the not-enough-coins panel, and puts on the skin
/// the player chose when the level starts.</summary>
public sealed class ShopScript : Behaviour
{
    public GameObject? player;
    public Text? Coin;
    public static ShopScript? current;
    public GameObject? NoMoneyPanel;
    public Button? CloseButton;

    NumberLabel purse;

    protected override void Awake()
    {
        if (!current.IsAlive()) current = this;
    }

    protected override void Start()
    {
        SceneChecks.Require(this, nameof(Coin), Coin);
        SceneChecks.Require(this, nameof(NoMoneyPanel), NoMoneyPanel);
        WearChosenSkin();
    }

    /// <summary>The skin chosen in the shop, on this level's avatar too: a free one, or one this player bought.</summary>
    void WearChosenSkin()
    {
        var chosen = SkinChoice.Chosen(Preferences);
        if (chosen.Length == 0) return;
        var item = ShopCatalog.Find(Host, chosen);
        if (item?.newMaterial is null || (item.cost != 0 && !SkinChoice.Owns(Preferences, item.name))) return;
        var body = GetComponent<MeshRenderer>();
        if (body.IsAlive()) body.material = new Material(item.newMaterial);
    }

    protected override void Update()
    {
        // The authored text stays until there is a purse.
        if (Store.HasKey(ProgressKeys.HighCoin)) purse.Show(Coin, Store.GetInt(ProgressKeys.HighCoin));
    }

    public void ClosePanel()
    {
        if (NoMoneyPanel.IsAlive()) NoMoneyPanel.SetActive(false);
    }
}
