namespace QuartzHaven.Services;

public enum ProductType
{
    Consumable,
    NonConsumable,
    Subscription,
}

/// <summary>A product the game sells, as it registers it with the store.</summary>
public sealed record ProductDefinition(string Id, ProductType Type);

/// <summary>What the store shows of a product, in the player's currency; empty texts where it has none.</summary>
public sealed record ProductMetadata(string LocalizedPriceString, string LocalizedTitle, string LocalizedDescription, string IsoCurrencyCode, decimal LocalizedPrice)
{
    public static readonly ProductMetadata None = new("", "", "", "", 0);
}

/// <summary>
/// A product as the store returned it. <see cref="Receipt"/> is the unified receipt of its latest purchase,
/// a JSON object with "Store", "TransactionID" and "Payload"; null when it has none.
/// </summary>
public sealed class StoreProduct
{
    public StoreProduct(ProductDefinition definition, ProductMetadata metadata, bool availableToPurchase, string? receipt = null)
    {
        Definition = definition;
        Metadata = metadata;
        AvailableToPurchase = availableToPurchase;
        Receipt = receipt;
    }

    public ProductDefinition Definition { get; }

    public string Id => Definition.Id;

    /// <summary>The id in the store's own catalogue; the same as <see cref="Id"/> here.</summary>
    public string StoreSpecificId => Definition.Id;

    public ProductType Type => Definition.Type;

    public ProductMetadata Metadata { get; }

    public bool AvailableToPurchase { get; }

    public string? Receipt { get; set; }

    public string? TransactionId { get; set; }

    public bool HasReceipt => !string.IsNullOrEmpty(Receipt);
}

public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}

public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

public sealed record PurchaseFailureDescription(string ProductId, PurchaseFailureReason Reason, string Message);

/// <summary>What the store says of a subscription the player bought.</summary>
public sealed record SubscriptionInfo(
    string ProductId, DateTime PurchaseDate, DateTime ExpireDate, bool IsSubscribed, bool IsExpired, bool IsFreeTrial,
    bool IsAutoRenewing, string IntroductoryPrice);
