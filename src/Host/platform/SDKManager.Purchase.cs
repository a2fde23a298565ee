/*
 * Forwards the scripts' purchase calls to the one shared Purchaser, which holds the store logic.
 */
namespace QuartzHaven;

public sealed partial class SDKManager
{
    /// <summary>
    /// The cap matters because a plain cast of a large uint would turn negative: 4294967295 becomes
    /// 2147483647 here, not -1. An empty list registers nothing; a null one throws at the loop.
    /// </summary>
    public void AddProducts(List<string> products, uint product_type)
    {
        var purchaser = Singleton<Purchaser>.instance;
        // A number beyond the three types stays beyond them, and so is registered as a consumable.
        var type = (int)Math.Min(product_type, int.MaxValue);
        foreach (var id in products)
            purchaser.AddProduct(id, type);
    }

    public void InitializeUnityIAP(Action<int, string, string>? payCallback) => Singleton<Purchaser>.instance.InitializeUnityIAP(payCallback);

    public string GetLocalizedProductInfoById(string id) => Singleton<Purchaser>.instance.GetLocalizedProductInfoById(id);

    public void Buy(string productid) => Singleton<Purchaser>.instance.Buy(productid);

    public void ConfirmPendingPurchase(string productId, string receiptID) => Singleton<Purchaser>.instance.ConfirmPendingPurchase(productId);

    public void RestorePurchases() => Singleton<Purchaser>.instance.RestorePurchases();
}
