/*
 * Builds the receipt that goes with a sandbox purchase, in the layout of the chosen store. KindOf
 * picks the store; Make turns the purchase into that store's payload, puts it as a string inside
 * the outer object and returns the result with its transaction id. Tokens and signatures come from
 * Derived, a hash over a purpose, the device id and a text. Nothing here is random or kept, so
 * equal input on one device gives an equal receipt.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>The store a desktop build stands in for.</summary>
public enum SandboxStoreKind
{
    GooglePlay,
    Huawei,
    Amazon,
    AppStore,
}

/// <summary>
/// Receipts in the shape each store gives them: the unified receipt ("Store", "TransactionID", "Payload")
/// around the store's own payload. Tokens and signatures are made from the transaction and the device, so a
/// purchase delivered again carries the same receipt.
/// </summary>
public static class SandboxReceipts
{
    /// <summary>The store of a build: the App Store on iOS, else by the identifier as the channels go.</summary>
    public static SandboxStoreKind KindOf(DevicePlatform platform, string identifier)
    {
        if (platform == DevicePlatform.IPhonePlayer)
            return SandboxStoreKind.AppStore;
        // The first match wins and case counts: an identifier holding both "android" and "huawei"
        // is GooglePlay, while "Huawei" with a capital matches nothing here and ends at the
        // GooglePlay fallback.
        if (identifier.Contains("android", StringComparison.Ordinal))
            return SandboxStoreKind.GooglePlay;
        if (identifier.Contains("huawei", StringComparison.Ordinal))
            return SandboxStoreKind.Huawei;
        if (identifier.Contains("amazon", StringComparison.Ordinal))
            return SandboxStoreKind.Amazon;
        return SandboxStoreKind.GooglePlay;
    }

    public static string StoreName(SandboxStoreKind kind) => kind switch
    {
        SandboxStoreKind.AppStore => "AppleAppStore",
        SandboxStoreKind.Amazon => "AmazonApps",
        SandboxStoreKind.Huawei => "HuaweiAppGallery",
        _ => "GooglePlay",
    };

    /// <summary>The unified receipt of a purchase and the transaction id it names.</summary>
    public static (string Receipt, string TransactionId) Make(SandboxStoreKind kind, PurchaseBook.Purchase purchase, string identifier)
    {
        // Hashed from the transaction without its time or state, so a pending purchase keeps its
        // token once it is paid, although the signed JSON and its signature change.
        var token = Derived("token", purchase.Transaction);
        string transactionId;
        string payload;
        switch (kind)
        {
            case SandboxStoreKind.AppStore:
                // For the App Store and Amazon the id is the plain transaction; for Huawei and
                // Google Play it is the derived token.
                transactionId = purchase.Transaction;
                var apple = new JsonObject
                {
                    ["bundle_id"] = identifier,
                    ["environment"] = "Sandbox",
                    ["in_app"] = new JsonArray(new JsonObject
                    {
                        ["product_id"] = purchase.Product,
                        ["transaction_id"] = purchase.Transaction,
                        ["purchase_date_ms"] = purchase.Time,
                    }),
                };
                // This payload is Base64 over UTF-8 JSON, so a reader must decode it before
                // parsing; the other branches give JSON text directly.
                payload = Convert.ToBase64String(Encoding.UTF8.GetBytes(apple.ToJsonString()));
                break;
            case SandboxStoreKind.Amazon:
                transactionId = purchase.Transaction;
                payload = new JsonObject
                {
                    ["receiptId"] = purchase.Transaction,
                    ["userId"] = "sandbox-" + DeviceIdentity.Id,
                    ["isSandbox"] = true,
                }.ToJsonString();
                break;
            case SandboxStoreKind.Huawei:
                transactionId = token;
                // Serialised once, because the same string is both embedded and signed; a second
                // serialisation that differed in one character would no longer fit the signature.
                var data = Purchase(purchase, identifier, token, 0).ToJsonString();
                payload = new JsonObject
                {
                    ["StorePurchaseJsonString"] = data,
                    ["StoreSignature"] = Derived("signature", data),
                }.ToJsonString();
                break;
            default:
                transactionId = token;
                var json = Purchase(purchase, identifier, token, purchase.PaymentPending ? 4 : 0).ToJsonString();
                // Both json and the elements of skuDetails are strings holding JSON, not objects,
                // so a reader parses the payload first and then each of them again.
                payload = new JsonObject
                {
                    ["json"] = json,
                    ["signature"] = Derived("signature", json),
                    ["skuDetails"] = new JsonArray(new JsonObject { ["productId"] = purchase.Product, ["type"] = "inapp" }.ToJsonString()),
                    ["isPurchaseHistorySupported"] = true,
                }.ToJsonString();
                break;
        }
        var receipt = new JsonObject
        {
            ["Store"] = StoreName(kind),
            ["TransactionID"] = transactionId,
            ["Payload"] = payload,
        };
        return (receipt.ToJsonString(), transactionId);
    }

    private static JsonObject Purchase(PurchaseBook.Purchase purchase, string identifier, string token, int state) => new()
    {
        ["orderId"] = "GPA.SANDBOX-" + purchase.Transaction,
        ["packageName"] = identifier,
        ["productId"] = purchase.Product,
        ["purchaseTime"] = purchase.Time,
        ["purchaseState"] = state,
        ["purchaseToken"] = token,
        ["quantity"] = 1,
        ["acknowledged"] = false,
    };

    /// <summary>
    /// The purpose is part of the hash, so a token and a signature over the same text differ. The
    /// 32 bytes of SHA-256 become 44 Base64 characters.
    /// </summary>
    private static string Derived(string purpose, string text) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(purpose + ":" + DeviceIdentity.Id + ":" + text)));
}
