using Corsa.Engine.Hosting;

namespace Corsa.Game.Shell;

/// <summary>The shop's items, read from the game's item files when the game starts, then held for the whole run
/// of the game (a purchase makes an item free for every later scene too).</summary>
public static class ShopCatalog
{
    /// <summary>The game's own item files, in its assets next to the executable.</summary>
    public static readonly string DefaultFolder = Path.Combine(AppContext.BaseDirectory, "assets", "shop");

    /// <summary>Where the item files are read from.</summary>
    public static string Folder { get; set; } = DefaultFolder;

    static List<ShopItem>? items;
    // The game that read them: a new game (another host in the same process, as in the tests) reads them afresh.
    static GameHost? owner;

    /// <summary>The items in display order (by price, then by name); the files left out are named in the game's log.</summary>
    public static List<ShopItem> Items(GameHost host)
    {
        if (items == null || !ReferenceEquals(owner, host))
        {
            items = ShopItemFile.LoadFolder(Folder, host.Log);
            owner = host;
        }
        return items;
    }

    /// <summary>The item whose asset is named <paramref name="asset"/>, or null.</summary>
    public static ShopItem? Find(GameHost host, string asset)
    {
        var list = Items(host);
        for (int i = 0; i < list.Count; i++)
            if (list[i].name == asset) return list[i];
        return null;
    }

    /// <summary>Reads the files again on the next use (tests, and a folder changed meanwhile).</summary>
    public static void Forget()
    {
        items = null;
        owner = null;
    }
}
