using Corsa.Game.Progress;

namespace Corsa.Game.Shell;

/// <summary>The shop's list: one entry per item, built once when the shop first shows; a click buys the item when
/// the purse allows and puts its skin on the avatar.</summary>
public sealed class Shop : Behaviour
{
    // Set by the scene.
    internal List<ShopItem> shopItem = new();
    internal Transform? shopContainer;
    internal GameObject? shopItemTemplate;
    public GameObject? NoMoneyPanel;
    /// <summary>Shown instead of the list when there is nothing to sell.</summary>
    public GameObject? emptyNotice;

    GameObject? player;

    /// <summary>The items offered, in display order.</summary>
    public IReadOnlyList<ShopItem> Items => shopItem;

    protected override void Start()
    {
        player = Scene.FindWithTag("Player");
        SceneChecks.Require(this, nameof(shopContainer), shopContainer);
        SceneChecks.Require(this, nameof(shopItemTemplate), shopItemTemplate);
        SceneChecks.Require(this, nameof(NoMoneyPanel), NoMoneyPanel);
        PopulateShop();
    }

    void PopulateShop()
    {
        if (emptyNotice.IsAlive()) emptyNotice.SetActive(shopItem.Count == 0);
        if (!shopContainer.IsAlive() || !shopItemTemplate.IsAlive()) return;
        int purse = Store.GetInt(ProgressKeys.HighCoin);
        foreach (var item in shopItem)
        {
            // A skin bought in an earlier game is free now.
            if (SkinChoice.Owns(Preferences, item.name)) item.cost = 0;

            var entry = Instantiate(shopItemTemplate, shopContainer);
            entry.name = item.itemName;
            var picture = entry.transform.GetChild(0).GetComponent<Image>()!;
            picture.sprite = item.sprite;
            if (item.cost == 0) picture.color = new Color(1f, 1f, 1f, 0.5f);
            var chosen = item;
            entry.GetComponent<Button>()!.onClick.AddListener(() => OnButtonClick(chosen));
            var background = entry.GetComponent<Image>()!;
            background.color = item.backgroundColor;
            if (purse < item.cost) background.color = new Color(255f, 0f, 0f, 1f);
            entry.transform.GetChild(2).GetComponent<Text>()!.text = item.itemName;
            entry.transform.GetChild(1).GetComponent<Text>()!.text = item.cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Buys <paramref name="item"/> when the purse holds its price (or it is free) and puts its skin on the avatar.</summary>
    public void OnButtonClick(ShopItem item)
    {
        Log.Info(item.name);
        int purse = Store.GetInt(ProgressKeys.HighCoin);
        if (item.cost == 0)
        {
            Wear(item);
            return;
        }
        if (purse < item.cost)
        {
            NoMoney();
            return;
        }
        Store.SetInt(ProgressKeys.HighCoin, purse - item.cost);
        // Kept with the player's preferences, so that what was paid for outlives the scene and the game.
        SkinChoice.Own(Preferences, item.name);
        Wear(item);
        item.cost = 0;
    }

    void Wear(ShopItem item)
    {
        SkinChoice.Choose(Preferences, item.name);
        if (item.newMaterial is null || !player.IsAlive()) return;
        var body = player.GetComponent<MeshRenderer>();
        if (body.IsAlive()) body.material = new Material(item.newMaterial);
    }

    public void NoMoney()
    {
        if (NoMoneyPanel.IsAlive()) NoMoneyPanel.SetActive(true);
    }
}
