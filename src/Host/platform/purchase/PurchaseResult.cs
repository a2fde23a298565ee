/*
 * Turns a store receipt into the code, product id and text for a purchase callback. Decode parses
 * the receipt, and Build then picks the output shape by platform and, on Android, by channel.
 * Payload accepts the nested payload either as an object or as JSON text, and the Android shapes
 * all read it through that method. Values taken from the receipt are cloned, because a JsonNode
 * can have only one parent and assigning it to a second one throws.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>
/// The JSON a successful purchase is handed over as, in the shape the game server expects from each store:
/// the App Store's transaction and receipt, Amazon's and Huawei's "data" objects, or Google Play's own payload.
/// </summary>
internal static class PurchaseResult
{
    private static readonly JsonSerializerOptions Output = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Code 0 is a success, with JSON in Text. Code 1 is a pending purchase, with an empty
    /// ProductId and a plain message in Text.
    /// </summary>
    public readonly record struct Outcome(int Code, string ProductId, string Text);

    /// <summary>The unified receipt as an object, or null when it is missing or not a JSON object.</summary>
    public static JsonObject? Decode(string? receipt)
    {
        if (string.IsNullOrEmpty(receipt))
            return null;
        try
        {
            return JsonNode.Parse(receipt) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>What the purchase callback gets; null when nothing is to be called.</summary>
    public static Outcome? Build(DevicePlatform platform, string channel, JsonObject receipt, string productId)
    {
        if (platform == DevicePlatform.IPhonePlayer)
        {
            var apple = new JsonObject();
            // A field missing from the receipt is left out of the result and not written as null;
            // only the identifier is certain to be there.
            if (receipt["TransactionID"] is { } transaction)
                apple["transaction_id"] = transaction.DeepClone();
            if (receipt["Payload"] is { } payload)
                apple["receipt"] = payload.DeepClone();
            apple["identifier"] = productId;
            return Success(productId, apple);
        }
        if (platform != DevicePlatform.Android)
            return null;
        // Names match exactly, including case, and any other channel takes the Google Play shape.
        return channel switch
        {
            "Amazon" => Success(productId, Amazon(receipt, productId)),
            "Huawei" => Success(productId, Huawei(receipt)),
            _ => GooglePlay(receipt, productId),
        };
    }

    private static JsonObject Amazon(JsonObject receipt, string productId)
    {
        var result = new JsonObject();
        // Tests for the key, not for a readable value. Without "Payload" there is no "data" at
        // all; with an unreadable one, "data" still appears and holds just the product id.
        if (receipt.ContainsKey("Payload"))
        {
            var payload = Payload(receipt);
            var data = new JsonObject();
            foreach (var key in new[] { "receiptId", "userId" })
            {
                if (payload?[key] is { } value)
                    data[key] = value.DeepClone();
            }
            data["productId"] = productId;
            result["data"] = data;
        }
        result["signature"] = "";
        result["platform"] = "amazon";
        return result;
    }

    private static JsonObject Huawei(JsonObject receipt)
    {
        var result = new JsonObject();
        if (receipt.ContainsKey("Payload"))
        {
            var data = new JsonObject();
            // The purchase is copied as it stands and not parsed, so a JSON text stays a string in
            // the result. If it is missing, "data" is an empty object.
            if (Payload(receipt)?["StorePurchaseJsonString"] is { } purchase)
                data["purchase_data"] = purchase.DeepClone();
            result["data"] = data;
        }
        result["signature"] = "";
        result["platform"] = "huawei_v5";
        return result;
    }

    private static Outcome? GooglePlay(JsonObject receipt, string productId)
    {
        if (Payload(receipt) is not { } details)
        {
            Logger.LogError("ProcessPurchase:  FAIL. gpDetails is null.");
            return null;
        }
        var result = new JsonObject();
        // Only the key "json" is renamed: {"json":"{}","signature":"x"} becomes
        // {"data":"{}","signature":"x"}. The indexer overwrites, so a later entry with the same
        // resulting key wins.
        foreach (var (key, value) in details)
            result[key == "json" ? "data" : key] = value?.DeepClone();
        // The purchase counts as pending only if every step succeeds: "json" is a string, it
        // parses to an object, and purchaseState is the number 4. With orderId "A1" the message
        // then ends in "Pending Purchasing: A1". If any step fails, the receipt goes on as a
        // success.
        if (details["json"] is JsonValue json && json.TryGetValue<string>(out var text) && ParseObject(text) is { } purchase
            && purchase["purchaseState"] is JsonValue state && state.TryGetValue<int>(out var s) && s == 4)
        {
            var orderId = purchase["orderId"] is JsonValue o && o.TryGetValue<string>(out var order) ? order : "";
            return new Outcome(1, "", "ProcessPurchase: FAIL. Pending Purchasing: " + orderId);
        }
        return Success(productId, result);
    }

    /// <summary>The receipt's payload: a JSON text of an object on Android, decoded; null when it is none.</summary>
    private static JsonObject? Payload(JsonObject receipt) => receipt["Payload"] switch
    {
        JsonObject o => o,
        JsonValue v when v.TryGetValue<string>(out var text) => ParseObject(text),
        _ => null,
    };

    private static JsonObject? ParseObject(string text)
    {
        try
        {
            // Empty or malformed text throws JsonException and gives null; valid JSON of another
            // kind, such as [1], gives null through the cast.
            return JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static Outcome Success(string productId, JsonObject result) => new(0, productId, result.ToJsonString(Output));
}
