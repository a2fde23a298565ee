/*
 * Receives the store's callbacks and turns them into the purchaser's state and calls to the script
 * callback. A callback arriving off the main thread posts itself there and returns, so the shared
 * lists and fields are touched by one thread. A successful start stores the controller and
 * extensions, which is what makes IsInitialized true, then rebuilds the product, price and
 * subscription data the getters serve. A purchase must carry an id registered earlier through
 * AddProduct to reach payCallback, and ConfirmPendingPurchase completes it later. Start-up
 * failures go to the log, purchase failures to payCallback.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven;

/// <summary>What the store tells the purchaser. A store may call from any thread; the work runs on the main thread.</summary>
public sealed partial class Purchaser
{
    private const string FailurePrefix = "Purchaser (store purchasing listener) ";

    private static readonly string[] SubscriptionStores = ["GooglePlay", "AppleAppStore", "AmazonApps", "MacAppStore"];

    /// <summary>
    /// True means the work was posted and the caller must return at once; false means the caller is
    /// already on the main thread and carries on. The posted lambda calls the same method again,
    /// which then gets false and runs its body.
    /// </summary>
    private bool OffMainThread(Action work)
    {
        // Before Init has set runtime, the current one is used instead.
        var r = runtime ?? Runtime.Current;
        if (r.IsMainThread)
            return false;
        r.MainThread.Post(work);
        return true;
    }

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        if (OffMainThread(() => OnInitialized(controller, extensions)))
            return;
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
        // The lists are emptied in place, so a second start doesn't duplicate entries and callers
        // holding a list from a getter see the new contents. Prices aren't cleared, only
        // overwritten by product id.
        subScriptionInfoList.Clear();
        productList.Clear();
        var introductory = Application.Platform == DevicePlatform.IPhonePlayer ? extensions.GetIntroductoryPriceDictionary() : null;
        foreach (var product in controller.Products)
        {
            var meta = product.Metadata;
            // A price "$4.99" with code "USD" is kept as "$4.99#USD". If either part is missing
            // nothing is written, and the getter answers "" unless an earlier start stored a
            // price.
            if (!string.IsNullOrEmpty(meta.LocalizedPriceString) && !string.IsNullOrEmpty(meta.IsoCurrencyCode))
                localizedProductInfo[product.Id] = meta.LocalizedPriceString + "#" + meta.IsoCurrencyCode;
            productList.Add(product);
            // HasReceipt is tested first because the receipt text is parsed by the last check.
            if (product.HasReceipt && product.Type == ProductType.Subscription && CheckIfProductIsAvailableForSubscriptionManager(product.Receipt!))
            {
                var intro = introductory?.GetValueOrDefault(product.StoreSpecificId);
                if (controller.GetSubscriptionInfo(product, intro) is { } info)
                    subScriptionInfoList.Add(info);
            }
        }
    }

    public void OnInitializeFailed(InitializationFailureReason error) =>
        ReportFailure("OnInitializeFailed: InitializationFailureReason=" + error);

    public void OnInitializeFailed(InitializationFailureReason error, string? message) =>
        ReportFailure("OnInitializeFailed: InitializationFailureReason=" + error + ", msg=" + message);

    public void OnSetupFailed(InitializationFailureReason error, string? message) =>
        ReportFailure("OnSetupFailed: OnSetupFailedFailureReason=" + error + ", msg=" + message);

    private void ReportFailure(string text)
    {
        if (!OffMainThread(() => ReportFailure(text)))
            Logger.LogError(FailurePrefix + text);
    }

    /// <summary>True when the receipt names a store whose subscriptions the store package can read.</summary>
    public bool CheckIfProductIsAvailableForSubscriptionManager(string receipt)
    {
        try
        {
            // {"Store":"GooglePlay","Payload":"x"} gives true; an unlisted store, a null payload,
            // a Store that isn't a string or a root that isn't an object gives false. Text that
            // isn't JSON throws and ends in the catch below.
            return JsonNode.Parse(receipt) is JsonObject o
                && o.TryGetPropertyValue("Store", out var storeName) && o.TryGetPropertyValue("Payload", out var payload)
                && payload != null && storeName is JsonValue v && v.TryGetValue<string>(out var name) && SubscriptionStores.Contains(name);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Hands a purchase to the scripts and leaves it pending, whatever happens here.</summary>
    public PurchaseProcessingResult ProcessPurchase(StoreProduct purchasedProduct)
    {
        // An off-thread caller gets its answer before the work has run, and the posted call's
        // result is dropped. That holds together only because every path here returns Pending.
        if (OffMainThread(() => ProcessPurchase(purchasedProduct)))
            return PurchaseProcessingResult.Pending;
        var id = purchasedProduct.Id;
        // Remembered before the checks below, since ConfirmPendingPurchase falls back to this id
        // when the one it is given is unknown.
        last_Purchase_ProductID = id;
        if (!productIdList.Contains(id))
        {
            Logger.LogError("ProcessPurchase: FAIL. Unrecognized product: '{0}'", id);
            return PurchaseProcessingResult.Pending;
        }
        // The receipt carries the purchase token: it goes to the scripts, never to a log.
        Log.Info("ProcessPurchase: PASS. Product: '" + id + "'");
        if (payCallback == null)
            return PurchaseProcessingResult.Pending;
        if (PurchaseResult.Decode(purchasedProduct.Receipt) is not { } receipt)
        {
            Logger.LogError("ProcessPurchase: FAIL. no receipt found: '{0}'", id);
            return PurchaseProcessingResult.Pending;
        }
        var result = PurchaseResult.Build(Application.Platform, GameChannel.ChannelManager.instance.channelName, receipt, last_Purchase_ProductID);
        // When Build gives no result the scripts aren't called and the purchase just stays
        // pending.
        if (result is { } r)
            payCallback(r.Code, r.ProductId, r.Text);
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureDescription failureDescription)
    {
        if (!OffMainThread(() => OnPurchaseFailed(product, failureDescription)))
        {
            // Code 1 is also what Buy reports for its own failures. The product id argument is
            // empty here; the product is named only in the text, by its store-specific id.
            payCallback?.Invoke(1, "", "OnPurchaseFailed: FAIL. Product: '" + product.StoreSpecificId + "', PurchaseFailureReason: "
                + failureDescription.Reason + ", PurchaseFailureMsg: " + failureDescription.Message);
        }
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason failureReason)
    {
        if (!OffMainThread(() => OnPurchaseFailed(product, failureReason)))
            payCallback?.Invoke(1, "", "OnPurchaseFailed: FAIL. Product: '" + product.StoreSpecificId + "', PurchaseFailureReason: " + failureReason);
    }
}
