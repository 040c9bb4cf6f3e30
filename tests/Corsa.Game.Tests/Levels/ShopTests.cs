/*
 * Opens the shop of level 1 by clicking its buttons and checks the listing, the purchases, the
 * stored purse and the skin on the ball. Every test but one starts from Open, which seeds the
 * purse and leaves the shop on screen; the small readers below it then pick the entry, price, card
 * colour or worn material out of the scene. Coins live in the progress store under "highCoin",
 * while owned and chosen skins live in the host's preferences, so the tests look at both. Tests
 * that need files on disk create a temporary folder and delete it in a finally block, after the
 * session using it has been disposed.
 */
using Corsa.Game.Shell;

namespace Corsa.Game.Tests.Levels;

/// <summary>The shop of a real level, through its buttons: the entries, purchases, the purse, and skins that outlive the scene.</summary>
[Collection("Game")]
public sealed class ShopTests
{
    /// <summary>
    /// A null purse writes nothing, so a new store has no "highCoin" key at all, which differs from
    /// a stored 0. With a `dataDir` used before, null also keeps the coins saved there. The caller
    /// disposes the session.
    /// </summary>
    static LevelSession Open(int? purse, string? dataDir = null, string? shopFolder = null)
    {
        var s = new LevelSession(1, store => { if (purse is { } p) store.SetInt("highCoin", p); }, dataDir: dataDir, shopFolder: shopFolder);
        s.D.Step(60);
        s.D.Click("Shop");
        return s;
    }

    /// <summary>
    /// Finds the entry by item name among the children of ShopList. The readers below depend on the
    /// order of its own children: 0 is the picture, 1 the price, 2 the name.
    /// </summary>
    static GameObject Entry(LevelSession s, string itemName) => s.Object("ShopList").transform.Find(itemName)!.gameObject;
    static Color Card(LevelSession s, string itemName) => Entry(s, itemName).GetComponent<Image>()!.color;
    static Color Picture(LevelSession s, string itemName) => Entry(s, itemName).transform.GetChild(0).GetComponent<Image>()!.color;
    static string Price(LevelSession s, string itemName) => Entry(s, itemName).transform.GetChild(1).GetComponent<Text>()!.text;
    /// <summary>
    /// Identifies the skin by the name of the ball's material, which is lower case ("glass") where
    /// the item's name is not ("Glass").
    /// </summary>
    static string Worn(LevelSession s) => s.Player.GetComponent<MeshRenderer>()!.material.name;
    static string Purse(LevelSession s) => s.Object("ShopCoins").GetComponent<Text>()!.text;
    /// <summary>
    /// Gives false both when the panel cannot be found and when it, or a parent of it, is inactive.
    /// </summary>
    static bool NoMoneyShown(LevelSession s) => s.Scene.Find("Canvas/NoMoneyPanel") is { activeInHierarchy: true };

    [Fact]
    public void TheShopListsEveryItemWithItsPicturePriceAndNameRedWhenTooDearAndFadedWhenFree()
    {
        // 120 coins lie between Ruby at 50 and Glass at 250, so one listing shows an affordable
        // item, one too dear and, with Classic, a free one.
        using var s = Open(purse: 120);
        var list = s.Object("ShopList").transform;
        Assert.True(list.childCount >= 7);
        var names = new List<string>();
        for (int i = 0; i < list.childCount; i++)
        {
            var entry = list.GetChild(i);
            Assert.NotNull(entry.GetChild(0).GetComponent<Image>()!.sprite);
            names.Add(entry.GetChild(2).GetComponent<Text>()!.text);
        }
        Assert.Equal("Classic", names[0]);
        Assert.Contains("Ruby", names);
        Assert.Contains("Glass", names);
        Assert.Equal("0", Price(s, "Classic"));
        Assert.Equal("50", Price(s, "Ruby"));
        Assert.Equal("250", Price(s, "Glass"));
        // Prices rise along the list, up to a thousand coins; every item looks different.
        var items = s.Object("ShopPanel").GetComponent<Shop>()!.Items;
        // Neighbours may cost the same but never less than the one before. The last item is
        // therefore the dearest, and checking it alone bounds the whole list.
        for (int i = 1; i < items.Count; i++) Assert.True(items[i - 1].cost <= items[i].cost);
        Assert.InRange(items[^1].cost, 1, 1000);
        // Colour, emission and shine are compared together: two items may share one or two of
        // them, but not all three.
        Assert.Equal(items.Count, items.Select(i => (i.newMaterial!.color, i.newMaterial.emission, i.newMaterial.shine)).Distinct().Count());

        Assert.Equal("120", Purse(s));
        // The red has the component 255, not 1, and the comparison is exact, so the shop and this
        // test must use the same values.
        Assert.Equal(new Color(255f, 0f, 0f, 1f), Card(s, "Glass"));
        Assert.NotEqual(new Color(255f, 0f, 0f, 1f), Card(s, "Ruby"));
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), Picture(s, "Classic"));
        Assert.Equal(Color.white, Picture(s, "Ruby"));
    }

    [Fact]
    public void APurchaseWithExactlyThePriceLeavesNoCoinsAndTheSkinOnTheBall()
    {
        // The purse equals the price, the boundary case: a shop that demanded more than the price
        // would refuse this sale.
        using var s = Open(purse: 250);
        s.D.Click("Glass");
        Assert.Equal(0, s.Store.GetInt("highCoin"));
        Assert.Equal("glass", Worn(s));
        Assert.True(s.Player.GetComponent<MeshRenderer>()!.material.IsTransparent);
        Assert.True(s.Host.Log.Contains("glass", LogLevel.Info));
        // The stored purse is already 0 right after the click; its label is read after one more
        // frame.
        s.D.Step();
        Assert.Equal("0", Purse(s));
        Assert.False(NoMoneyShown(s));
        Assert.Equal(new[] { "glass" }, s.Host.Preferences.GetStrings(SkinChoice.OwnedKey));
        Assert.Equal("glass", s.Host.Preferences.GetString(SkinChoice.ChosenKey));
        // The progress store holds only its own keys.
        Assert.DoesNotContain(s.Store.Entries(), e => e.Key.Contains("skin", StringComparison.OrdinalIgnoreCase));

        // Bought: clicking it again only puts it on, although the entry still shows the old price until rebuilt.
        s.D.Click("Classic");
        s.D.Click("Glass");
        Assert.Equal(0, s.Store.GetInt("highCoin"));
        Assert.Equal("glass", Worn(s));
        Assert.Equal("250", Price(s, "Glass"));

        // Then Play from the shop starts the run wearing it.
        s.D.Click("Play");
        Assert.True(s.Run.gameIsOn);
        Assert.Equal("glass", Worn(s));
    }

    [Theory]
    [InlineData(49)]
    [InlineData(null)]
    public void AnItemTooDearOpensTheNoMoneyPanelAndChangesNothing(int? purse)
    {
        using var s = Open(purse);
        var before = Worn(s);
        if (purse == null) Assert.Equal("0", Purse(s)); // the authored text, while there is no purse
        // Without a purse even Ruby, the cheapest of these three, has a red card. For the purse of
        // 49 the loop checks nothing.
        foreach (var name in new[] { "Ruby", "Glass", "Nova" })
            if (purse == null) Assert.Equal(new Color(255f, 0f, 0f, 1f), Card(s, name));
        s.D.Click("Ruby");
        Assert.True(NoMoneyShown(s));
        // Compares with null when the key is absent, so a refused purchase must not create a purse
        // of 0 either.
        Assert.Equal(purse, s.Store.HasKey("highCoin") ? s.Store.GetInt("highCoin") : null);
        Assert.Equal(before, Worn(s));
        Assert.Empty(s.Host.Preferences.GetStrings(SkinChoice.OwnedKey));
        s.D.Click("OK");
        Assert.False(NoMoneyShown(s));
        Assert.True(s.Object("ShopPanel").activeInHierarchy);

        // A free item is worn without coins, even with no purse at all.
        s.D.Click("Classic");
        Assert.Equal("classic", Worn(s));
        Assert.False(NoMoneyShown(s));
        Assert.Equal(purse, s.Store.HasKey("highCoin") ? s.Store.GetInt("highCoin") : null);
    }

    [Fact]
    public void ABoughtSkinOutlivesTheRestartOfTheLevelAndOfTheGame()
    {
        var dir = Directory.CreateTempSubdirectory("corsa-shop-").FullName;
        try
        {
            // The braces close this session before the second one opens the same folder, so the
            // second can know only what was saved to disk.
            using (var s = Open(purse: 300, dataDir: dir))
            {
                s.D.Click("Ruby");
                Assert.Equal(250, s.Store.GetInt("highCoin"));
                s.D.Click("Back");
                // A restart builds the level afresh: the ball wears the skin from the start.
                s.Host.Scenes.LoadScene("Level1");
                s.D.Step(3);
                Assert.Equal("ruby", Worn(s));
            }

            // A new game on the same data: still owned (free in the shop), still worn.
            using var again = Open(purse: null, dataDir: dir);
            Assert.Equal("ruby", Worn(again));
            Assert.Equal("0", Price(again, "Ruby"));
            Assert.Equal(new Color(1f, 1f, 1f, 0.5f), Picture(again, "Ruby"));
            again.D.Click("Ruby");
            Assert.Equal(250, again.Store.GetInt("highCoin"));
            Assert.False(NoMoneyShown(again));
            Assert.DoesNotContain(again.Problems(), p => p.Level == LogLevel.Error);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AChosenSkinThatWasNeverBoughtIsNotWorn()
    {
        using var s = new LevelSession(1, store => { });
        // Marks the skin as chosen without adding it to the owned ones, then reloads the level so
        // that the ball is dressed again from the preferences.
        s.Host.Preferences.SetString(SkinChoice.ChosenKey, "nova");
        s.Host.Scenes.LoadScene("Level1");
        s.D.Step(2);
        Assert.NotEqual("nova", Worn(s));
    }

    /// <summary>
    /// Each row gives a file name without its extension, the contents, and a piece of the expected
    /// warning. The first six are complete objects with one thing wrong; the last two fail earlier,
    /// as broken JSON and as JSON that is not an object.
    /// </summary>
    public static TheoryData<string, string, string> BadItems => new()
    {
        { "noname", """{ "cost": 5, "backgroundColor": "#000000", "color": "#FFFFFF", "picture": "ball", "material": "plain" }""", "\"itemName\" is missing" },
        { "textcost", """{ "itemName": "A", "cost": "5", "backgroundColor": "#000000", "color": "#FFFFFF", "picture": "ball", "material": "plain" }""", "\"cost\" must be a whole number" },
        { "negative", """{ "itemName": "B", "cost": -5, "backgroundColor": "#000000", "color": "#FFFFFF", "picture": "ball", "material": "plain" }""", "cannot be negative" },
        { "velvet", """{ "itemName": "C", "cost": 5, "backgroundColor": "#000000", "color": "#FFFFFF", "picture": "ball", "material": "velvet" }""", "unknown material \"velvet\"" },
        { "square", """{ "itemName": "D", "cost": 5, "backgroundColor": "#000000", "color": "#FFFFFF", "picture": "square", "material": "plain" }""", "unknown picture \"square\"" },
        { "badcolour", """{ "itemName": "E", "cost": 5, "backgroundColor": "black", "color": "#FFFFFF", "picture": "ball", "material": "plain" }""", "\"backgroundColor\" must be a colour" },
        { "torn", """{ "itemName": "F", "cost": 5, """, "not valid JSON" },
        { "list", """[1, 2]""", "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BadItems))]
    public void ABadItemFileIsLeftOutWithItsNameAndReasonAndTheRestIsSold(string file, string contents, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("corsa-items-").FullName;
        try
        {
            // A valid item beside the bad one shows that loading carries on after a failure.
            File.WriteAllText(Path.Combine(dir, "good.json"),
                """{ "itemName": "Good", "cost": 5, "backgroundColor": "#102030", "color": "#FF0000", "picture": "metal", "material": "metal" }""");
            File.WriteAllText(Path.Combine(dir, file + ".json"), contents);
            using var s = Open(purse: 10, shopFolder: dir);
            // Single demands exactly one problem that names the file, so a warning repeated for
            // the same file fails as well.
            var warning = Assert.Single(s.Problems(), p => p.Message.Contains(file + ".json", StringComparison.Ordinal));
            Assert.Contains(reason, warning.Message);
            // The given folder replaces the usual items, so the good one is the sole entry. Buying
            // it takes 5 of the 10 coins.
            Assert.Equal(1, s.Object("ShopList").transform.childCount);
            s.D.Click("Good");
            Assert.Equal(5, s.Store.GetInt("highCoin"));
            Assert.Equal("good", Worn(s));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void WithoutItemFilesTheShopSaysThereIsNothingForSale()
    {
        var dir = Directory.CreateTempSubdirectory("corsa-noitems-").FullName;
        try
        {
            // The folder exists but is empty. The shop must still open and lead into a run.
            using var s = Open(purse: 10, shopFolder: dir);
            Assert.Equal(0, s.Object("ShopList").transform.childCount);
            Assert.True(s.Object("ShopEmpty").activeInHierarchy);
            Assert.Contains(s.Problems(), p => p.Message.Contains("nothing to sell", StringComparison.Ordinal));
            s.D.Click("Play");
            Assert.True(s.Run.gameIsOn);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheOpenShopAndItsNoMoneyPanelAllocateNothingInSteadyFrames()
    {
        using var s = Open(purse: 10);
        // Twenty frames go by first so that one-time work after opening is not counted. The
        // counter covers the current thread alone, and 200 frames must add not one byte to it.
        s.D.Step(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.D.Step(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Ten coins do not buy Nova, so this opens the panel. The counter is read again
        // afterwards, which keeps the click's own allocations out of the result.
        s.D.Click("Nova");
        s.D.Step(20);
        before = GC.GetAllocatedBytesForCurrentThread();
        s.D.Step(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
