using QuartzHaven.Engine;

namespace QuartzHaven.Services.Tests;

public sealed class DesktopStoreTests
{
    private sealed class Sink : ILogSink
    {
        public readonly List<string> Lines = new();

        public void Write(LogKind kind, string message)
        {
            lock (Lines)
                Lines.Add(message);
        }
    }

    [Fact]
    public void Unreadable_product_and_purchase_files_are_named_and_the_store_goes_on_with_defaults()
    {
        var data = Directory.CreateTempSubdirectory("qh-store-").FullName;
        try
        {
            var sink = new Sink();
            using var runtime = new Runtime(new RuntimeOptions { DataDir = data, LogSink = sink });
            File.WriteAllText(Path.Combine(data, StoreCatalogue.FileName), """{"id": "not an array"}""");
            File.WriteAllText(Path.Combine(data, PurchaseBook.FileName), "[{");
            var catalogue = StoreCatalogue.Load();
            var book = PurchaseBook.Load();

            Assert.Equal("", catalogue.Source);
            Assert.Equal("$0.99", catalogue.Find(new ProductDefinition("any", ProductType.Consumable))!.PriceText);
            Assert.Empty(book.All);
            Assert.Contains(sink.Lines, l => l.Contains(StoreCatalogue.FileName, StringComparison.Ordinal));
            Assert.Contains(sink.Lines, l => l.Contains(PurchaseBook.FileName, StringComparison.Ordinal));

            book.Add(new PurchaseBook.Purchase { Product = "vip", Transaction = "1" });
            Assert.True(PurchaseBook.Load().Confirm("vip", keep: true));
            Assert.Null(PurchaseBook.Load().PendingOf("vip"));
            Assert.True(PurchaseBook.Load().LatestOf("vip")!.Owned);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Theory]
    [InlineData(DevicePlatform.Android, "com.x.android", "GooglePlay")]
    [InlineData(DevicePlatform.Android, "com.x.huawei", "HuaweiAppGallery")]
    [InlineData(DevicePlatform.Android, "com.x.amazon", "AmazonApps")]
    [InlineData(DevicePlatform.Android, "com.x", "GooglePlay")]
    [InlineData(DevicePlatform.IPhonePlayer, "com.x.android", "AppleAppStore")]
    public void The_receipt_names_the_store_the_build_stands_in_for_and_is_the_same_when_delivered_again(DevicePlatform platform, string identifier, string store)
    {
        using var runtime = new Runtime(new RuntimeOptions());
        var kind = SandboxReceipts.KindOf(platform, identifier);
        var purchase = new PurchaseBook.Purchase { Product = "coins", Transaction = "42", Time = 1000 };
        var (receipt, transaction) = SandboxReceipts.Make(kind, purchase, identifier);
        Assert.Contains("\"Store\":\"" + store + "\"", receipt);
        Assert.Equal((receipt, transaction), SandboxReceipts.Make(kind, purchase, identifier));
    }
}
