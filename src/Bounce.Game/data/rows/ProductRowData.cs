using Zentrik.Data;

namespace Bounce.Game.Data;

/// <summary>A store product; loaded with the other sheets but read by nothing at run time.</summary>
[Serializable]
public class ProductRowData : VRowData
{
    public int nameInShop;
    public int productGameType;
    public int productSort;
    public int productNMoney;
    public int productCount;
    public int productSale;
    public int productType;
    public string googleplay = string.Empty;
    public string appleappstore = string.Empty;
}
