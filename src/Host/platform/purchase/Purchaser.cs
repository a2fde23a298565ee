using QuartzHaven.Engine;
using QuartzHaven.Services;

namespace QuartzHaven;

/// <summary>
/// In-app purchases over the store: the products the scripts register, their prices and subscription details,
/// and every purchase handed to one script callback as a code, a product id and a text. It never completes a
/// purchase itself: each stays pending in the store, delivered again on every start, until the scripts confirm it.
/// </summary>
public sealed partial class Purchaser : Singleton<Purchaser>, IStoreListener
{
    private sealed class StoreRefs
    {
        public IStoreController? Controller;
        public IStoreExtensions? Extensions;
    }

    private static readonly EngineSlot<StoreRefs> store = new(() => new StoreRefs());

    private StoreConfiguration? builder;
    private readonly Dictionary<string, string> localizedProductInfo = new();
    private readonly List<string> productIdList = new(6);
    private readonly List<SubscriptionInfo> subScriptionInfoList = new();
    private readonly List<StoreProduct> productList = new();
    private Action<int, string, string>? payCallback;
    private string last_Purchase_ProductID = "";
    private Runtime? runtime;

    private static IStoreController? m_StoreController
    {
        get => store.Value.Controller;
        set => store.Value.Controller = value;
    }

    private static IStoreExtensions? m_StoreExtensionProvider
    {
        get => store.Value.Extensions;
        set => store.Value.Extensions = value;
    }

    public override void Init()
    {
        runtime = Runtime.Current;
        productIdList.Clear();
        localizedProductInfo.Clear();
        builder = new StoreConfiguration();
    }

    public override void Dispose()
    {
        productIdList.Clear();
        localizedProductInfo.Clear();
        m_StoreController = null;
        m_StoreExtensionProvider = null;
        payCallback = null;
    }

    /// <summary>Registers a product: 0 consumable, 1 non-consumable, 2 subscription; any other number is consumable.</summary>
    public void AddProduct(string product_id, int product_type)
    {
        if (builder == null)
            return;
        productIdList.Add(product_id);
        builder.AddProduct(product_id, product_type switch
        {
            1 => ProductType.NonConsumable,
            2 => ProductType.Subscription,
            _ => ProductType.Consumable,
        });
    }

    /// <summary>Keeps the callback and starts the store once, when products are registered.</summary>
    public void InitializeUnityIAP(Action<int, string, string>? payCallback)
    {
        this.payCallback = payCallback;
        if (IsInitialized() || productIdList.Count == 0 || builder == null)
            return;
        ServiceRegistry.Store.Initialize(this, builder);
    }

    public bool IsInitialized() => m_StoreController != null && m_StoreExtensionProvider != null;

    /// <summary>The price text "localized price#ISO code", or "" when the store gave none.</summary>
    public string GetLocalizedProductInfoById(string id) => localizedProductInfo.GetValueOrDefault(id, "");

    public List<StoreProduct> GetAllProductList() => productList;

    public List<SubscriptionInfo> GetSubscriptionInfoList() => subScriptionInfoList;

    public void Buy(string productId)
    {
        if (!IsInitialized())
        {
            payCallback?.Invoke(1, productId, "Buy FAIL. Not initialized.");
            return;
        }
        var product = m_StoreController!.WithId(productId);
        if (product is { AvailableToPurchase: true })
        {
            m_StoreController.InitiatePurchase(product);
            return;
        }
        payCallback?.Invoke(1, productId, "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
    }

    /// <summary>Completes a pending purchase; an unknown id completes the last purchased product.</summary>
    public void ConfirmPendingPurchase(string productId)
    {
        if (m_StoreController is not { } controller)
            return;
        var product = controller.WithId(productId) ?? controller.WithId(last_Purchase_ProductID);
        if (product != null)
            controller.ConfirmPendingPurchase(product);
    }

    /// <summary>Asks the App Store, or the Google Play build's store, to deliver earlier purchases again.</summary>
    public void RestorePurchases()
    {
        if (!IsInitialized())
            return;
        if (Application.Platform == DevicePlatform.IPhonePlayer)
            m_StoreExtensionProvider!.RestoreTransactions(_ => { });
        else if (GameChannel.ChannelManager.instance.channelName == "Test")
            m_StoreExtensionProvider!.RestorePurchases(_ => { });
    }
}
