namespace QuartzHaven.Services;

/// <summary>The products a game registers before the store starts.</summary>
public sealed class StoreConfiguration
{
    private readonly List<ProductDefinition> products = new();

    public IReadOnlyList<ProductDefinition> Products => products;

    /// <summary>Registers a product; a second registration of an id replaces the first.</summary>
    public StoreConfiguration AddProduct(string id, ProductType type)
    {
        products.RemoveAll(p => p.Id == id);
        products.Add(new ProductDefinition(id, type));
        return this;
    }
}

/// <summary>The started store: its products, purchases and their confirmation.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }

    StoreProduct? WithId(string id);

    /// <summary>Starts a purchase; the outcome reaches the listener.</summary>
    void InitiatePurchase(StoreProduct product);

    /// <summary>Completes a purchase that the listener left pending; until then the store delivers it again on every start.</summary>
    void ConfirmPendingPurchase(StoreProduct product);

    /// <summary>The subscription details behind a subscription's receipt; <paramref name="introductoryPriceJson"/> may be null.</summary>
    SubscriptionInfo? GetSubscriptionInfo(StoreProduct product, string? introductoryPriceJson);
}

/// <summary>What only some stores offer.</summary>
public interface IStoreExtensions
{
    /// <summary>The App Store's introductory prices: store-specific id to JSON text. Empty elsewhere.</summary>
    IReadOnlyDictionary<string, string> GetIntroductoryPriceDictionary();

    /// <summary>The App Store's restore: earlier purchases come to the listener again.</summary>
    void RestoreTransactions(Action<bool> done);

    /// <summary>The Google Play restore: earlier purchases come to the listener again.</summary>
    void RestorePurchases(Action<bool> done);
}

/// <summary>The store purchasing package's listener. The store may call it on any thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);

    void OnInitializeFailed(InitializationFailureReason error);

    void OnInitializeFailed(InitializationFailureReason error, string? message);

    void OnSetupFailed(InitializationFailureReason error, string? message);

    /// <summary>A purchase, new or delivered again; Pending keeps it until it is confirmed.</summary>
    PurchaseProcessingResult ProcessPurchase(StoreProduct purchasedProduct);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureDescription failureDescription);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason failureReason);
}

/// <summary>The store purchasing package: it starts with the registered products and answers a listener.</summary>
public interface IStorePurchasing
{
    void Initialize(IStoreListener listener, StoreConfiguration configuration);
}
