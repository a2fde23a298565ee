/*
 * Runs the desktop store's purchases from the question to the player through to confirmation, with
 * the purchase book as the lasting record. A purchase is booked, its receipt attached, and the
 * product delivered to the listener on the worker; it stays pending until ConfirmPendingPurchase
 * ends it. Book changes after a delivery are posted back to the main thread. Start must be called
 * once after construction, since it announces the store and redelivers what is still pending.
 */
using System.Globalization;
using System.Security.Cryptography;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>One started desktop store: the controller and the extensions a listener is handed.</summary>
internal sealed class DesktopStoreSession : IStoreController, IStoreExtensions
{
    private readonly IStoreListener listener;
    private readonly StoreCatalogue catalogue;
    private readonly PurchaseBook book;
    private readonly string identifier;
    /// <summary>
    /// Captured at construction so that Deliver, running on the worker, can post to this runtime's
    /// main thread.
    /// </summary>
    private readonly Runtime runtime;
    private readonly List<StoreProduct> products;
    /// <summary>
    /// Listener calls are made from jobs given to this worker, so a listener must expect them off
    /// the main thread.
    /// </summary>
    private readonly SerialWorker worker = new();

    public DesktopStoreSession(IStoreListener listener, IReadOnlyList<ProductDefinition> definitions, StoreCatalogue catalogue,
        PurchaseBook book, SandboxStoreKind kind, string identifier)
    {
        this.listener = listener;
        this.catalogue = catalogue;
        this.book = book;
        this.identifier = identifier;
        runtime = Runtime.Current;
        Kind = kind;
        // Must stay last: Product attaches receipts, which needs the book, Kind and identifier
        // already set.
        products = definitions.Select(Product).ToList();
    }

    public SandboxStoreKind Kind { get; }

    public IReadOnlyList<StoreProduct> Products => products;

    /// <summary>Reports the start, then every purchase still pending from earlier runs, in that order.</summary>
    public void Start()
    {
        // A payment held back in an earlier run settles once the setting no longer holds it: the purchase is then
        // delivered paid, as a real store redelivers a pending payment that went through.
        if (Settings.GetInt(DesktopStore.PendingPaymentSetting, 0) == 0)
        {
            // The constructor made these receipts while the payment was still held back, so they
            // are made again. An id that is no longer registered is settled in the book but has no
            // product to refresh.
            foreach (var id in book.SettlePayments())
            {
                ServiceJournal.Write("store", "payment_settled", ("product", id));
                if (WithId(id) is { } settled)
                    Attach(settled);
            }
        }
        // Copied to a list before the worker starts, so the job does not walk the book while it
        // changes. Purchases of unregistered products are left out here and stay in the book.
        var pending = book.Pending.Select(p => products.FirstOrDefault(x => x.Id == p.Product)).OfType<StoreProduct>().ToList();
        worker.Run(() =>
        {
            listener.OnInitialized(this, this);
            foreach (var product in pending)
                Deliver(product);
        });
    }

    public StoreProduct? WithId(string id) => products.FirstOrDefault(p => p.Id == id);

    public void InitiatePurchase(StoreProduct product)
    {
        if (Refusal(product) is { } refusal)
        {
            worker.Run(() => listener.OnPurchaseFailed(product, refusal));
            return;
        }
        var body = "Buy \"" + product.Metadata.LocalizedTitle + "\" for " + product.Metadata.LocalizedPriceString
            + " from " + SandboxReceipts.StoreName(Kind) + "?";
        SandboxSheet.Show("purchase", "store purchase", body, ["Buy", "Cancel"], choice => Answer(product, choice));
    }

    /// <summary>
    /// Null means the purchase may go ahead. The order decides the reason given: a non-consumable
    /// that is bought but unconfirmed is refused as pending, and once confirmed as already owned. A
    /// confirmed consumable has left the book, so it can be bought again.
    /// </summary>
    private PurchaseFailureDescription? Refusal(StoreProduct product)
    {
        if (!product.AvailableToPurchase)
            return new(product.Id, PurchaseFailureReason.ProductUnavailable, "the product is not on sale");
        if (book.PendingOf(product.Id) != null)
            return new(product.Id, PurchaseFailureReason.ExistingPurchasePending, "an earlier purchase of the product awaits its confirmation");
        if (product.Type != ProductType.Consumable && book.LatestOf(product.Id) is { Owned: true })
            return new(product.Id, PurchaseFailureReason.DuplicateTransaction, "the product is already owned");
        return null;
    }

    private void Answer(StoreProduct product, int choice)
    {
        PurchaseFailureDescription? failure = null;
        // The choice is the index of the button: 0 is Buy, and anything else counts as a
        // cancellation. The simulated decline is only asked for after Buy.
        if (choice != 0)
            failure = new(product.Id, PurchaseFailureReason.UserCancelled, "the player cancelled the purchase");
        else if (Sandbox.Fails("purchase"))
            failure = new(product.Id, PurchaseFailureReason.PaymentDeclined, Sandbox.FailureText("purchase"));
        if (failure != null)
        {
            ServiceJournal.Write("store", "purchase_failed", ("product", product.Id), ("reason", failure.Reason.ToString()));
            worker.Run(() => listener.OnPurchaseFailed(product, failure));
            return;
        }
        // The random part is padded to ten digits, so a transaction always has fourteen: 42 gives
        // "10000000000042". A payment can be held back only when the store kind is Google Play.
        var purchase = new PurchaseBook.Purchase
        {
            Product = product.Id,
            Transaction = "1000" + RandomNumberGenerator.GetInt32(0, int.MaxValue).ToString("D10", CultureInfo.InvariantCulture),
            Time = new DateTimeOffset(Runtime.Current.Clock.UtcNow).ToUnixTimeMilliseconds(),
            PaymentPending = Kind == SandboxStoreKind.GooglePlay && Settings.GetInt(DesktopStore.PendingPaymentSetting, 0) != 0,
        };
        // Booked before the listener hears of it: a crash from here on delivers the purchase again.
        book.Add(purchase);
        // After booking, because the receipt is made from the latest booked purchase, and before
        // delivery, so that the listener finds it on the product.
        Attach(product);
        ServiceJournal.Write("store", "purchase", ("product", product.Id));
        worker.Run(() => Deliver(product));
    }

    /// <summary>Runs on the worker; a purchase the listener completes at once is confirmed on the main thread.</summary>
    private void Deliver(StoreProduct product)
    {
        // Any other result leaves the purchase booked as pending, to be confirmed later by the
        // game or delivered again at the next start.
        if (listener.ProcessPurchase(product) == PurchaseProcessingResult.Complete)
            runtime.MainThread.Post(() => ConfirmPendingPurchase(product));
    }

    public void ConfirmPendingPurchase(StoreProduct product)
    {
        // Confirming a product with nothing pending changes nothing in the book. A confirmed
        // consumable is removed, so the Attach below normally clears its receipt; other types
        // become owned and keep theirs.
        if (book.Confirm(product.Id, keep: product.Type != ProductType.Consumable))
            ServiceJournal.Write("store", "confirm", ("product", product.Id));
        Attach(product);
    }

    public SubscriptionInfo? GetSubscriptionInfo(StoreProduct product, string? introductoryPriceJson)
    {
        // Null for other product types and for a subscription with no purchase in the book. A
        // pending purchase counts as well as an owned one.
        if (product.Type != ProductType.Subscription || book.LatestOf(product.Id) is not { } purchase)
            return null;
        var bought = DateTimeOffset.FromUnixTimeMilliseconds(purchase.Time).UtcDateTime;
        // Falls back to 30 days when the catalogue gives no period. Bought at noon on day 0, it
        // runs out at noon on day 30, and that exact moment already counts as expired.
        var days = catalogue.Find(product.Definition)?.PeriodDays ?? 30;
        var expires = bought.AddDays(days);
        var now = Runtime.Current.Clock.UtcNow;
        return new SubscriptionInfo(product.Id, bought, expires, expires > now, expires <= now, false, true, introductoryPriceJson ?? "");
    }

    public IReadOnlyDictionary<string, string> GetIntroductoryPriceDictionary() => new Dictionary<string, string>();

    public void RestoreTransactions(Action<bool> done) => Restore(done);

    public void RestorePurchases(Action<bool> done) => Restore(done);

    private void Restore(Action<bool> done)
    {
        // Pending purchases are not restored. Distinct hands a product over once even if the book
        // holds several owned purchases of it.
        var owned = book.All.Where(p => p.Owned).Select(p => WithId(p.Product)).OfType<StoreProduct>().Distinct().ToList();
        ServiceJournal.Write("store", "restore", ("products", owned.Count));
        worker.Run(() =>
        {
            // The result is ignored because an owned purchase has nothing left to confirm.
            foreach (var product in owned)
                listener.ProcessPurchase(product);
            // Called on the worker after the last product, and with true even when nothing was
            // owned.
            done(true);
        });
    }

    private StoreProduct Product(ProductDefinition definition)
    {
        // A product missing from the catalogue is still created, without metadata and not on sale,
        // so WithId finds it and a purchase is refused as unavailable.
        var entry = catalogue.Find(definition);
        var metadata = entry == null
            ? ProductMetadata.None
            : new ProductMetadata(entry.PriceText, entry.Title, "", entry.Currency, entry.Price);
        var product = new StoreProduct(definition, metadata, entry is { Available: true });
        Attach(product);
        return product;
    }

    /// <summary>Gives a product the receipt of its latest purchase, made again from the booked transaction.</summary>
    private void Attach(StoreProduct product)
    {
        // With no purchase left in the book, both values are cleared so that an old receipt does
        // not linger.
        if (book.LatestOf(product.Id) is not { } purchase)
        {
            product.Receipt = null;
            product.TransactionId = null;
            return;
        }
        (product.Receipt, product.TransactionId) = SandboxReceipts.Make(Kind, purchase, identifier);
    }
}
