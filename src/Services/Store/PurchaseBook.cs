using System.Text.Json;
using System.Text.Json.Serialization;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The desktop store's memory of purchases, in "store_purchases.json" of the data folder: pending ones come
/// back on every start until confirmed, owned ones (confirmed non-consumables and subscriptions) come back on
/// a restore. Receipts are not kept: they are made again from the transaction when delivered.
/// </summary>
public sealed class PurchaseBook
{
    public const string FileName = "store_purchases.json";

    private static readonly JsonSerializerOptions json = new() { WriteIndented = true };

    private readonly string path;
    private readonly List<Purchase> purchases;

    private PurchaseBook(string path, List<Purchase> purchases)
    {
        this.path = path;
        this.purchases = purchases;
    }

    public sealed class Purchase
    {
        [JsonPropertyName("product")]
        public string Product { get; set; } = "";

        [JsonPropertyName("transaction")]
        public string Transaction { get; set; } = "";

        /// <summary>Milliseconds since 1970, UTC.</summary>
        [JsonPropertyName("time")]
        public long Time { get; set; }

        /// <summary>The store has not taken the money yet (a Google Play pending payment).</summary>
        [JsonPropertyName("payment_pending")]
        public bool PaymentPending { get; set; }

        [JsonPropertyName("owned")]
        public bool Owned { get; set; }
    }

    public IReadOnlyList<Purchase> All => purchases;

    public IEnumerable<Purchase> Pending => purchases.Where(p => !p.Owned);

    public static PurchaseBook Load()
    {
        var path = Sandbox.DataFile(FileName);
        try
        {
            if (File.Exists(path))
                return new PurchaseBook(path, JsonSerializer.Deserialize<List<Purchase>>(File.ReadAllText(path), json) ?? new());
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            Log.Error(path + ": the store's purchases are unreadable and start empty (" + e.Message + ")");
        }
        return new PurchaseBook(path, new());
    }

    public Purchase? PendingOf(string product) => purchases.FirstOrDefault(p => !p.Owned && p.Product == product);

    public Purchase? LatestOf(string product) => purchases.LastOrDefault(p => p.Product == product);

    public void Add(Purchase purchase)
    {
        purchases.Add(purchase);
        Save();
    }

    /// <summary>Takes the money of every payment still held back; the products whose payment settled, in booking order.</summary>
    public IReadOnlyList<string> SettlePayments()
    {
        var settled = new List<string>();
        foreach (var purchase in Pending.Where(p => p.PaymentPending))
        {
            purchase.PaymentPending = false;
            settled.Add(purchase.Product);
        }
        if (settled.Count > 0)
            Save();
        return settled;
    }

    /// <summary>Ends a pending purchase: a consumable is forgotten, anything else is owned from now on.</summary>
    public bool Confirm(string product, bool keep)
    {
        var pending = PendingOf(product);
        if (pending == null)
            return false;
        if (keep)
            pending.Owned = true;
        else
            purchases.Remove(pending);
        Save();
        return true;
    }

    private void Save()
    {
        try
        {
            // Written whole to a side file first, so a crash mid-write never loses what was pending.
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(purchases, json));
            File.Move(temp, path, true);
        }
        catch (IOException e)
        {
            Log.Error(path + ": the store's purchases were not kept (" + e.Message + ")");
        }
    }
}
