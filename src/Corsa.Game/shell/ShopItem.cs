
namespace Corsa.Game.Shell;

/// <summary>One skin the shop sells: a data asset, read from a file of its own whose name is the asset's name.</summary>
public sealed class ShopItem
{
    /// <summary>The asset's own name: its file name without the extension (what a click logs).</summary>
    public string name = "";
    public string itemName = "";
    public Sprite? sprite;
    /// <summary>The price in coins; 0 means free or already bought.</summary>
    public int cost;
    public Color backgroundColor = Color.white;
    public Material? newMaterial;

    public override string ToString() => name;
}
