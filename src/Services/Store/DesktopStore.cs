using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The desktop's store: products from <see cref="StoreCatalogue"/>, a sandbox sheet to buy or cancel, receipts
/// in the shape of the store the build stands in for, and purchases kept pending in <see cref="PurchaseBook"/>
/// until confirmed, across restarts. It answers its listener from a worker thread, as a real store may.
/// Settings: "sandbox_purchase_choice" (1 cancels), "sandbox_purchase_fail" (the payment is declined),
/// "sandbox_purchase_pending" (Google Play: the payment stays pending), "sandbox_store_init_fail".
/// </summary>
public sealed class DesktopStore : IStorePurchasing
{
    public const string PendingPaymentSetting = "sandbox_purchase_pending";

    public void Initialize(IStoreListener listener, StoreConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Sandbox.Fails("store_init"))
        {
            var text = Sandbox.FailureText("store_init");
            Sandbox.AnswerFromWorker(() => listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable, text));
            return;
        }
        var session = new DesktopStoreSession(listener, configuration.Products, StoreCatalogue.Load(), PurchaseBook.Load(),
            SandboxReceipts.KindOf(Application.Platform, Application.Identifier), Application.Identifier);
        if (!session.Products.Any(p => p.AvailableToPurchase))
        {
            Sandbox.AnswerFromWorker(() => listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable, "sandbox: none of the registered products is on sale"));
            return;
        }
        ServiceJournal.Write("store", "init", ("store", SandboxReceipts.StoreName(session.Kind)), ("products", session.Products.Count));
        session.Start();
    }
}
