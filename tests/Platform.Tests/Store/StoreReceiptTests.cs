using System.Buffers.Text;
using System.Text;
using Engine.Assets;
using Engine.Core;
using Platform.Store;
using Platform.Store.Receipts;
using TestSupport;
using static Platform.Tests.Store.StoreFixture;

namespace Platform.Tests.Store;

public class StoreReceiptTests
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static StorePurchase Buy(HeadlessGame game, LocalStore store, string productId = "100_gems") =>
        game.Run(store.PurchaseAsync(productId)).Purchase!;

    private static string KeyPath(HeadlessGame game) => Path.Combine(game.DataPath, "store", ReceiptSigningKey.FileName);

    // A signing key pair of another store.
    private static ReceiptSigningKey OtherKey(HeadlessGame game) => ReceiptSigningKey.LoadOrCreate(Path.Combine(game.DataPath, "other-store"));

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_key_pair_is_made_on_first_use_kept_private_and_only_its_public_half_published()
    {
        using var game = new HeadlessGame();
        Assert.False(Directory.Exists(Path.Combine(game.DataPath, "store")));
        var (store, _, _) = Start(game);
        var first = Buy(game, store);

        Assert.Equal(OwnerOnly, File.GetUnixFileMode(KeyPath(game)));
        Assert.Equal(OwnerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(game.DataPath, "store")));
        var published = File.ReadAllText(Path.Combine(game.DataPath, "store", StoreReceiptSettings.PublishedFileName));
        Assert.Contains("BEGIN PUBLIC KEY", published);
        Assert.DoesNotContain("PRIVATE", published);

        // A key file someone opened up is closed again at the next start; the key itself is kept.
        File.SetUnixFileMode(KeyPath(game), OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var (restarted, _, _) = Start(game);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(KeyPath(game)));
        Assert.Contains(game.ConsoleLines, l => l.Text.Contains("readable by others"));
        var verifier = StoreReceiptVerifier.FromSettings();
        Assert.True(verifier.Verify(first).IsValid);
        Assert.True(verifier.Verify(Buy(game, restarted)).IsValid);
    }

    [Fact]
    public void A_genuine_receipt_states_the_signed_transaction_product_and_time()
    {
        using var game = new HeadlessGame();
        var (store, _, _) = Start(game);
        var purchase = Buy(game, store, "no_ads");

        var result = StoreReceiptVerifier.FromSettings().Verify(purchase, alreadyGranted: _ => false);

        Assert.Equal(ReceiptStatus.Valid, result.Status);
        Assert.Equal(new StoreReceipt(StoreReceipt.LocalStoreName, StoreReceiptVerifier.FromSettings().KeyId!, purchase.TransactionId, "no_ads", purchase.PurchasedAtUtc),
            result.Receipt);
        Assert.Equal(HeadlessGame.DefaultStart.UtcDateTime, result.Receipt!.PurchasedAtUtc, TimeSpan.FromSeconds(1));
    }

    public static TheoryData<string, ReceiptStatus> Forgeries => new()
    {
        { "missing", ReceiptStatus.Missing },
        { "not a token", ReceiptStatus.Malformed },
        { "payload not a receipt", ReceiptStatus.Malformed },
        { "product altered after signing", ReceiptStatus.BadSignature },
        { "signed by another key claiming ours", ReceiptStatus.BadSignature },
        { "signed by another key", ReceiptStatus.UnknownKey },
        { "receipt of another product", ReceiptStatus.ProductMismatch },
        { "receipt of another transaction", ReceiptStatus.TransactionMismatch },
        { "granted before", ReceiptStatus.AlreadyGranted },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void Forged_altered_and_replayed_receipts_are_refused(string forgery, ReceiptStatus expected)
    {
        using var game = new HeadlessGame();
        var (store, _, _) = Start(game);
        var purchase = Buy(game, store);
        var earlier = Buy(game, store);
        var noAds = Buy(game, store, "no_ads");
        var verifier = StoreReceiptVerifier.FromSettings();
        var genuine = purchase.Receipt!;
        var payload = Encoding.UTF8.GetString(Base64Url.DecodeFromChars(genuine.Split('.')[0]));
        var signature = genuine.Split('.')[1];
        using var other = OtherKey(game);
        var ours = new StoreReceipt(StoreReceipt.LocalStoreName, verifier.KeyId!, purchase.TransactionId, "100_gems", purchase.PurchasedAtUtc);

        var (receipt, granted) = forgery switch
        {
            "missing" => ((string?)null, (Func<string, bool>?)null),
            "not a token" => ("local-receipt", null),
            "payload not a receipt" => (Base64Url.EncodeToString("[1,2]"u8) + "." + signature, null),
            "product altered after signing" => (Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payload.Replace("\"100_gems\"", "\"no_ads\""))) + "." + signature, null),
            "signed by another key claiming ours" => (other.Sign(ours), null),
            "signed by another key" => (other.Sign(ours with { KeyId = other.KeyId }), null),
            "receipt of another product" => (noAds.Receipt, null),
            "receipt of another transaction" => (earlier.Receipt, null),
            "granted before" => (genuine, id => id == purchase.TransactionId),
            _ => throw new ArgumentOutOfRangeException(nameof(forgery)),
        };
        var productId = forgery == "product altered after signing" ? "no_ads" : "100_gems";

        var result = verifier.Verify(receipt, productId, purchase.TransactionId, granted);

        Assert.Equal(expected, result.Status);
        Assert.False(result.IsValid);
        // Only a receipt whose signature held may be read for what it says.
        Assert.Equal(expected is ReceiptStatus.ProductMismatch or ReceiptStatus.TransactionMismatch or ReceiptStatus.AlreadyGranted, result.Receipt != null);
    }

    [Fact]
    public void A_pinned_key_wins_over_the_published_one_and_a_broken_pin_refuses_every_receipt()
    {
        using var game = new HeadlessGame();
        var (store, _, _) = Start(game);
        var purchase = Buy(game, store);
        using var other = OtherKey(game);
        var pinnedAssets = Path.Combine(game.DataPath, "pinned-assets");
        Directory.CreateDirectory(Path.Combine(pinnedAssets, "config", "store"));
        Assets.Root = pinnedAssets;

        void Pin(string key) => File.WriteAllText(Path.Combine(pinnedAssets, "config", "store", "receipts.json"),
            $$"""{ "ReceiptPublicKey": {{System.Text.Json.JsonSerializer.Serialize(key)}} }""");

        Pin(other.PublicKeyPem);
        var pinned = StoreReceiptVerifier.FromSettings();
        Assert.Equal(other.KeyId, pinned.KeyId);
        Assert.Equal(ReceiptStatus.UnknownKey, pinned.Verify(purchase).Status);

        // A pin that cannot be read never falls back to the key published beside the player's data.
        Pin("-----BEGIN PRIVATE KEY-----\nnot a public key\n-----END PRIVATE KEY-----");
        var broken = StoreReceiptVerifier.FromSettings();
        Assert.Equal(ReceiptStatus.NoPublicKey, broken.Verify(purchase).Status);
        Assert.Equal(ReceiptStatus.NoPublicKey, broken.Verify(purchase).Status);
        Assert.Single(game.ConsoleLines, l => l.Text.Contains("cannot be read"));
    }

    [Fact]
    public void A_verifier_made_before_the_store_first_started_takes_the_key_once_published()
    {
        using var game = new HeadlessGame();
        var verifier = StoreReceiptVerifier.FromSettings();
        using var other = OtherKey(game);
        var early = other.Sign(new StoreReceipt(StoreReceipt.LocalStoreName, other.KeyId, "local-1", "100_gems", Clock.UtcNow));
        Assert.Equal(ReceiptStatus.NoPublicKey, verifier.Verify(early, "100_gems", "local-1").Status);

        var (store, _, _) = Start(game);
        Assert.True(verifier.Verify(Buy(game, store)).IsValid);
        Assert.Equal(ReceiptStatus.UnknownKey, verifier.Verify(early, "100_gems", "local-1").Status);
    }

    [Fact]
    public void A_damaged_key_is_left_untouched_and_the_recorded_purchases_wait()
    {
        using var game = new HeadlessGame();
        var (store, _, _) = Start(game, new Listener { Answer = PurchaseProcessingResult.Pending });
        Buy(game, store);
        File.WriteAllText(KeyPath(game), "-----BEGIN PRIVATE KEY-----\ngarbage\n-----END PRIVATE KEY-----\n");
        var purchasesFile = Path.Combine(game.DataPath, LocalStore.FileName);
        var purchasesBefore = File.ReadAllText(purchasesFile);

        var (broken, listener, _) = Start(game);

        Assert.Equal(["init failed PurchasingUnavailable"], listener.Calls);
        Assert.False(broken.IsInitialized);
        Assert.Contains("garbage", File.ReadAllText(KeyPath(game)));
        Assert.Equal(purchasesBefore, File.ReadAllText(purchasesFile));
    }

    [Fact]
    public void A_key_made_anew_re_signs_the_purchases_still_waiting()
    {
        using var game = new HeadlessGame();
        var (store, _, _) = Start(game, new Listener { Answer = PurchaseProcessingResult.Pending });
        var waiting = Buy(game, store);
        File.Delete(KeyPath(game));

        var (_, listener, _) = Start(game);

        var redelivered = listener.Delivered.Single();
        Assert.Equal(waiting.TransactionId, redelivered.TransactionId);
        Assert.NotEqual(waiting.Receipt, redelivered.Receipt);
        var verifier = StoreReceiptVerifier.FromSettings();
        Assert.True(verifier.Verify(redelivered).IsValid);
        Assert.Equal(ReceiptStatus.UnknownKey, verifier.Verify(waiting).Status);
    }

    [Fact]
    public void Records_written_before_receipts_existed_get_theirs_at_the_next_start()
    {
        using var game = new HeadlessGame();
        File.WriteAllText(Path.Combine(game.DataPath, LocalStore.FileName), """
            { "Pending": [ { "TransactionId": "local-old", "ProductId": "100_gems", "PurchasedAtUtc": "2026-01-05T10:00:00Z" } ],
              "Owned": [ { "TransactionId": "local-owned", "ProductId": "no_ads", "PurchasedAtUtc": "2026-01-04T10:00:00Z" } ] }
            """);

        var (store, listener, _) = Start(game);
        game.Run(store.RestoreTransactionsAsync());

        var verifier = StoreReceiptVerifier.FromSettings();
        Assert.Equal(["local-old", "local-owned"], listener.Delivered.Select(p => p.TransactionId));
        Assert.All(listener.Delivered, p => Assert.True(verifier.Verify(p).IsValid));
    }
}
