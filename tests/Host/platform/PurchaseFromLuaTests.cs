/*
 * Runs purchases through a HostEngine and checks what reaches the buyer's callback, the logs and
 * the journal. The Lua tests share a start script that leaves a global results table behind; later
 * chunks buy or confirm, and Count and Result read the table back. Answers can take several
 * frames, so tests step the host until the expected number has arrived. Restart tests give
 * successive hosts one data directory, and settings choose how the desktop store answers a
 * purchase.
 */
using System.Text.Json.Nodes;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;
using QuartzHaven.Services;

namespace QuartzHaven.Host.Tests;

/// <summary>Store purchases as the scripts make them, against the desktop store and its sheet.</summary>
[Collection(CommerceTests.Name)]
public sealed class PurchaseFromLuaTests
{
    /// <summary>
    /// The results table is global so that later chunks can read it, while sdk is local and ends
    /// with this chunk, so the tests fetch the instance again. Each callback appends one entry,
    /// which makes the table's length the number of answers so far, successes and failures alike.
    /// </summary>
    private const string Start = """
        local sdk = Host.SDKManager.Instance
        Host.GameChannel.ChannelManager.instance:Init(sdk:GetChannelName())
        results = {}
        sdk:AddProducts({ "coins_1", "vip_pass" }, 0)
        sdk:InitializeUnityIAP(function(code, id, text)
            results[#results + 1] = { code = code, id = id, text = text }
        end)
        """;

    internal static LuaEnv Lua() => new(new LuaOptions
    {
        Assemblies = [typeof(Runtime).Assembly, typeof(ServiceRegistry).Assembly, typeof(LoggerHelper).Assembly],
    });

    private static int Count(LuaEnv lua) => Convert.ToInt32(lua.DoString("return #results")[0]);

    /// <summary>
    /// The index counts from 1, as Lua tables do. Wait for Count to reach it first: a missing entry
    /// is nil, and reading its fields fails inside the chunk.
    /// </summary>
    private static (int Code, string Id, string Text) Result(LuaEnv lua, int index)
    {
        var r = lua.DoString($"local r = results[{index}] return r.code, r.id, r.text");
        return (Convert.ToInt32(r[0]), (string)r[1]!, (string)r[2]!);
    }

    /// <summary>
    /// Waits for initialisation because an earlier purchase is refused. A purchase left over from a
    /// previous run can be delivered without a Buy, so callers should not assume that Count is
    /// still 0 afterwards.
    /// </summary>
    private static void Started(HostEngine host, LuaEnv lua)
    {
        lua.DoString(Start);
        host.StepUntil(() => Purchaser.instance.IsInitialized());
    }

    [Theory]
    [InlineData("com.quartzhaven.slots.android", DevicePlatform.Android, "google")]
    [InlineData("com.quartzhaven.slots.huawei", DevicePlatform.Android, "huawei")]
    [InlineData("com.quartzhaven.slots.amazon", DevicePlatform.Android, "amazon")]
    [InlineData("com.quartzhaven.slots.ios", DevicePlatform.IPhonePlayer, "ios")]
    public void A_purchase_reaches_the_script_in_its_stores_shape_and_no_receipt_reaches_a_log(string identifier, DevicePlatform platform, string shape)
    {
        using var host = new HostEngine(identifier, platform);
        using var lua = Lua();
        Started(host, lua);
        // The text joins the shown price, a # and the currency code, so $0.99 in USD gives
        // $0.99#USD.
        Assert.Equal("$0.99#USD", lua.DoString("return Host.SDKManager.Instance:GetLocalizedProductInfoById('coins_1')")[0]);
        lua.DoString("Host.SDKManager.Instance:Buy('coins_1')");
        host.StepUntil(() => Count(lua) == 1);

        var (code, id, text) = Result(lua, 1);
        Assert.Equal((0, "coins_1"), (code, id));
        var json = JsonNode.Parse(text)!.AsObject();
        var receipt = JsonNode.Parse(Purchaser.instance.GetAllProductList()[0].Receipt!)!.AsObject();
        var payload = (string)receipt["Payload"]!;
        switch (shape)
        {
            case "google":
                // In this shape data is itself a JSON text, so it is parsed a second time to reach
                // the purchase's fields.
                Assert.False(json.ContainsKey("json"));
                var purchase = JsonNode.Parse((string)json["data"]!)!;
                Assert.Equal("coins_1", (string)purchase["productId"]!);
                Assert.Equal(0, (int)purchase["purchaseState"]!);
                Assert.NotEqual("", (string)json["signature"]!);
                break;
            case "huawei":
                Assert.Equal("huawei_v5", (string)json["platform"]!);
                Assert.Equal("", (string)json["signature"]!);
                // One level deeper than the google shape: data is an object, and its purchase_data
                // holds the JSON text to parse.
                Assert.Equal("coins_1", (string)JsonNode.Parse((string)json["data"]!["purchase_data"]!)!["productId"]!);
                break;
            case "amazon":
                Assert.Equal("amazon", (string)json["platform"]!);
                Assert.Equal("", (string)json["signature"]!);
                Assert.Equal(["receiptId", "userId", "productId"], json["data"]!.AsObject().Select(p => p.Key));
                Assert.Equal("coins_1", (string)json["data"]!["productId"]!);
                break;
            case "ios":
                Assert.Equal(["transaction_id", "receipt", "identifier"], json.Select(p => p.Key));
                Assert.Equal(payload, (string)json["receipt"]!);
                Assert.Equal("coins_1", (string)json["identifier"]!);
                break;
        }
        // The ios text carries the whole payload as its receipt, so the payload is what must stay
        // out of the logs; for the other shapes the transaction id is searched for.
        var secret = shape == "ios" ? payload : (string)receipt["TransactionID"]!;
        Assert.DoesNotContain(host.Sink.Texts, t => t.Contains(secret, StringComparison.Ordinal));
        Assert.DoesNotContain(secret, host.Journal(), StringComparison.Ordinal);
        // Shows that the purchase was logged at all; a sink that recorded nothing would also
        // satisfy the search for the secret.
        Assert.Contains(host.Sink.Texts, t => t.Contains("ProcessPurchase: PASS. Product: 'coins_1'", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unconfirmed_purchase_comes_back_after_a_restart_and_never_once_confirmed()
    {
        // The three hosts below share this directory, so a purchase left unconfirmed by one is
        // there for the next. Each host is disposed before the following one opens the data.
        var data = Directory.CreateTempSubdirectory("qh-store-").FullName;
        try
        {
            string first;
            using (var host = new HostEngine(dataDir: data))
            using (var lua = Lua())
            {
                Started(host, lua);
                lua.DoString("Host.SDKManager.Instance:Buy('coins_1')");
                host.StepUntil(() => Count(lua) == 1);
                first = Result(lua, 1).Text;
                // A second buy of the same product waits for the first to be confirmed.
                lua.DoString("Host.SDKManager.Instance:Buy('coins_1')");
                host.StepUntil(() => Count(lua) == 2);
                Assert.Contains("ExistingPurchasePending", Result(lua, 2).Text);
            }
            using (var host = new HostEngine(dataDir: data))
            using (var lua = Lua())
            {
                Started(host, lua);
                // No Buy is made in this run: the one result comes from the purchase the first run
                // left unconfirmed.
                host.StepUntil(() => Count(lua) == 1);
                Assert.Equal((0, "coins_1", first), Result(lua, 1));
                lua.DoString("Host.SDKManager.Instance:ConfirmPendingPurchase('coins_1', 'ignored')");
                host.Frames(3);
            }
            using (var host = new HostEngine(dataDir: data))
            using (var lua = Lua())
            {
                Started(host, lua);
                // A delivery that should not happen gives nothing to wait for, so a fixed number
                // of frames passes before the count is checked.
                host.Frames(20);
                Assert.Equal(0, Count(lua));
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_pending_payment_settles_in_a_later_run_without_the_pending_setting_and_is_delivered_paid()
    {
        var data = Directory.CreateTempSubdirectory("qh-store-").FullName;
        try
        {
            using (var host = new HostEngine(dataDir: data))
            using (var lua = Lua())
            {
                // Set before the purchase so that its payment stays pending. The callback then
                // gets a failure text, and the paid purchase arrives only in the second run.
                Settings.SetInt(DesktopStore.PendingPaymentSetting, 1);
                Started(host, lua);
                lua.DoString("Host.SDKManager.Instance:Buy('coins_1')");
                host.StepUntil(() => Count(lua) == 1);
                Assert.StartsWith("ProcessPurchase: FAIL. Pending Purchasing: ", Result(lua, 1).Text);
            }
            using (var host = new HostEngine(dataDir: data))
            using (var lua = Lua())
            {
                Settings.SetInt(DesktopStore.PendingPaymentSetting, 0);
                Started(host, lua);
                host.StepUntil(() => Count(lua) == 1);
                var (code, id, text) = Result(lua, 1);
                Assert.Equal((0, "coins_1"), (code, id));
                // Comparing the JSON text tells the number 0 from a string holding 0, which would
                // be printed with its quotes.
                Assert.Equal("0", JsonNode.Parse(JsonNode.Parse(text)!["data"]!.GetValue<string>())!["purchaseState"]!.ToJsonString());
                Assert.Contains("\"payment_settled\"", host.Journal());
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Failures_reach_the_callback_on_the_main_thread_with_their_texts()
    {
        using var host = new HostEngine();
        // The catalogue is written before the store is initialised. coins_1 has no price text, so
        // its shown price comes from the other fields as 1.99 EUR; vip_pass has an empty price
        // text and is unavailable, and its product info is empty.
        File.WriteAllText(Path.Combine(host.DataDir, StoreCatalogue.FileName),
            """[{"id": "coins_1", "price": 1.99, "currency": "EUR"}, {"id": "vip_pass", "available": false, "price_text": ""}]""");
        GameChannel.ChannelManager.instance.Init("Test");
        var results = new List<(int, string, string, bool)>();
        var purchaser = Purchaser.instance;
        purchaser.AddProduct("coins_1", 0);
        purchaser.AddProduct("vip_pass", 1);
        void Pay(int code, string id, string text) => results.Add((code, id, text, host.Runtime.IsMainThread));
        purchaser.InitializeUnityIAP(Pay);
        // No frame has been stepped since initialisation was asked for, so this buy is refused as
        // not initialised and becomes results[0].
        purchaser.Buy("coins_1");
        host.StepUntil(() => purchaser.IsInitialized());
        Assert.Equal("1.99 EUR#EUR", purchaser.GetLocalizedProductInfoById("coins_1"));
        Assert.Equal("", purchaser.GetLocalizedProductInfoById("vip_pass"));

        purchaser.Buy("vip_pass");
        purchaser.Buy("nothing");
        Settings.SetInt(Sandbox.ChoiceSetting("purchase"), 1);
        purchaser.Buy("coins_1");
        // One early refusal, two unavailable products and one cancellation make 4. Waiting here
        // keeps the settings unchanged until the cancelled purchase has answered, so it cannot
        // pick up the failure meant for the next one.
        host.StepUntil(() => results.Count == 4);
        Settings.SetInt(Sandbox.ChoiceSetting("purchase"), 0);
        Settings.SetInt(Sandbox.FailSetting("purchase"), 1);
        purchaser.Buy("coins_1");
        host.StepUntil(() => results.Count == 5);
        Settings.SetInt(Sandbox.FailSetting("purchase"), 0);
        Settings.SetInt(DesktopStore.PendingPaymentSetting, 1);
        purchaser.Buy("coins_1");
        host.StepUntil(() => results.Count == 6);

        const string unavailable = "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase";
        Assert.Equal((1, "coins_1", "Buy FAIL. Not initialized.", true), results[0]);
        Assert.Equal((1, "vip_pass", unavailable, true), results[1]);
        Assert.Equal((1, "nothing", unavailable, true), results[2]);
        // Failures reported by the store carry an empty id and name the product only in the text,
        // whereas the refusals above hand back the id that was asked for.
        Assert.Equal((1, "", "OnPurchaseFailed: FAIL. Product: 'coins_1', PurchaseFailureReason: UserCancelled, PurchaseFailureMsg: the player cancelled the purchase", true), results[3]);
        Assert.StartsWith("OnPurchaseFailed: FAIL. Product: 'coins_1', PurchaseFailureReason: PaymentDeclined, PurchaseFailureMsg: ", results[4].Item3);
        Assert.Matches("^ProcessPurchase: FAIL. Pending Purchasing: GPA\\.SANDBOX-\\d+$", results[5].Item3);
        Assert.Equal((1, ""), (results[5].Item1, results[5].Item2));
        Assert.All(results, r => Assert.True(r.Item4));
    }

    [Fact]
    public void Confirming_an_unknown_id_confirms_the_last_purchase_and_restore_only_runs_on_the_google_play_build()
    {
        using var host = new HostEngine("com.quartzhaven.slots.amazon");
        GameChannel.ChannelManager.instance.Init("Amazon");
        var purchaser = Purchaser.instance;
        var results = new List<int>();
        purchaser.AddProduct("vip_pass", 1);
        purchaser.InitializeUnityIAP((code, _, _) => results.Add(code));
        host.StepUntil(purchaser.IsInitialized);
        purchaser.Buy("vip_pass");
        host.StepUntil(() => results.Count == 1);
        // The id matches no product, yet the journal gains a confirm entry, because the latest
        // purchase, vip_pass, is confirmed instead.
        purchaser.ConfirmPendingPurchase("not-a-product");
        purchaser.RestorePurchases();
        host.Frames(10);
        Assert.Equal([0], results);
        Assert.Contains("\"confirm\"", host.Journal());
        Assert.DoesNotContain("\"restore\"", host.Journal());
        // Both the Store name and the Payload count: HuaweiAppGallery gives false despite its
        // payload, AmazonApps gives true, and AmazonApps with a null payload gives false. Text
        // that is not JSON gives false instead of an exception.
        Assert.False(purchaser.CheckIfProductIsAvailableForSubscriptionManager("""{"Store": "HuaweiAppGallery", "Payload": "x"}"""));
        Assert.True(purchaser.CheckIfProductIsAvailableForSubscriptionManager("""{"Store": "AmazonApps", "Payload": "x"}"""));
        Assert.False(purchaser.CheckIfProductIsAvailableForSubscriptionManager("""{"Store": "AmazonApps", "Payload": null}"""));
        Assert.False(purchaser.CheckIfProductIsAvailableForSubscriptionManager("not json"));
    }
}
