/*
 * Follows a compensation link from its delivery to the grant. The links controller queues it and
 * hands it to the remediation processor, which reads the player's unclaimed record, checks it and
 * moves it to claimed in a transaction. The claim then waits in RemediationPendingGrants until the
 * rewards popup opens and grants it through InventoryRegistrar, whose fake processors write to the
 * shared journal that Granted reads. A test calls SignedInScene first, because it sets the app,
 * the user id and the controller that the other helpers use, then seeds a record and opens the
 * link.
 */
using Engine.Core;
using Engine.UI;
using Framework.Tests.firebase;
using Framework.Tests.Inventory;
using Framework.Tests.ui;
using Framework.Tests.universallinks;
using Platform.Cloud;
using Platform.Cloud.Auth;
using Platform.Device;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Remediation.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.UniversalLinks.Runtime;
using ProcessorException = Quorvanta.Remediation.Runtime.RemediationUniversalLinkProcessor.RemediationUniversalLinkProcessorException;

namespace Framework.Tests.remediation;

/// <summary>Compensation links end to end: the shipped processor asset, the links controller, the cloud, the popups and the registrar.</summary>
public sealed class RemediationClaimTests : CloudTest
{
    /// <summary>
    /// The rid parameter names the record, so this link belongs to the document R1 that the tests
    /// seed.
    /// </summary>
    private const string Link = "https://play.brewnix.example/game/rmd?rid=R1";
    private const string ClaimedOrInvalid = "This gift link was already used or is no longer valid.";
    private const string Unauthenticated = "Please connect to the internet and sign in, then open the link again.";

    private readonly FakeDeepLinks _links = new();
    private readonly List<string> _journal = new();
    private readonly FakeProcessor _coins;
    private CloudApp _app = null!;
    private string _uid = "";
    private GenericErrorPopupController _error = null!;
    private UniversalLinksController _controller = null!;

    public RemediationClaimTests()
    {
        // Only "coins" has a processor from the start. A record that also names "gems" therefore
        // cannot be granted until a test registers one for it.
        _coins = new FakeProcessor(_journal, "coins");
        InventoryRegistrar.Register(_coins);
        DeviceServices.DeepLinks = _links;
    }

    private PopupManagerController Popups => PopupManagerController.Instance!;

    /// <summary>
    /// Single also demands that the controller has loaded exactly one processor.
    /// </summary>
    private RemediationUniversalLinkProcessor Processor => (RemediationUniversalLinkProcessor)_controller.Processors.Single();

    /// <summary>A signed-in player in a scene with the popup manager, the error and rewards popups and the links controller.</summary>
    private void SignedInScene(DependencyStatus? cloudStatus = null, bool signIn = true, bool withRewardsPopup = true)
    {
        _app = StartCloud(cloudStatus);
        CreateAuthManager();
        Game.Step();
        // Sign-in comes after the auth manager exists and before any record is seeded, since the
        // record paths are built from this user id.
        if (signIn) _uid = SignInAnonymously(_app).UserId;
        CreateScene(withRewardsPopup);
    }

    private void CreateScene(bool withRewardsPopup = true)
    {
        // The error popup is created before the manager, which receives it while it is being set
        // up.
        _error = GenericErrorPopupController.Create(new SceneObject("PopupCanvas"));
        new SceneObject("PopupManager").AddComponent<PopupManagerController>(m =>
        {
            m._initializer = new TestPopupManagerInitializer();
            m._genericErrorPopup = _error;
        });
        if (withRewardsPopup) CreateRewardsPopup();
        _controller = new SceneObject("UniversalLinks").AddComponent<UniversalLinksController>();
        Game.Step();
    }

    private static RemediationRewardsPopup CreateRewardsPopup() => RemediationRewardsPopup.Create(Ui.Canvas("RemediationCanvas").SceneObject, "RemediationRewards");

    /// <summary>
    /// A record keeps its id when it is claimed and only changes collection, so a claim is a write
    /// to one path and a delete at the other.
    /// </summary>
    private string Unclaimed(string rid) => $"remediation/{_uid}/unclaimed/{rid}";

    private string Claimed(string rid) => $"remediation/{_uid}/claimed/{rid}";

    /// <summary>Writes a record as the content tool does: the game's own store may not.</summary>
    private void Write(string path, Dictionary<string, object?> fields) => Await(TestSupport.CloudContent.PublishAsync(CloudPath, path, fields));

    /// <summary>
    /// The two arrays are parallel: quantities[n] belongs to ids[n]. Tests pass unequal lengths to
    /// make a record invalid, and seed the same rid again to correct it.
    /// </summary>
    private void SeedUnclaimed(string rid, string[] ids, int[] quantities, string? link = Link) =>
        Write(Unclaimed(rid), new Dictionary<string, object?> { ["u"] = link, ["i"] = ids.ToList(), ["q"] = quantities.ToList() });

    /// <summary>
    /// Returns null when no document exists. It reads through the same store whose calls are
    /// counted, so a test that checks the count does so before calling this.
    /// </summary>
    private Dictionary<string, object?>? Read(string path)
    {
        var snapshot = Await(_app.Store.Document(path).GetSnapshotAsync());
        return snapshot.Exists ? snapshot.ToDictionary() : null;
    }

    /// <summary>
    /// Delivers the link and makes one attempt at it. False covers two outcomes, a link dropped
    /// with an error and a link left waiting in the queue.
    /// </summary>
    private bool Open(string link = Link)
    {
        _links.Deliver(link);
        return Process();
    }

    /// <summary>
    /// Makes another attempt at whatever is queued without delivering a link, which is how the
    /// tests retry one that waits.
    /// </summary>
    private bool Process() => Await(OnMain.Call(_controller.ProcessUniversalLink));

    /// <summary>The processor's error behind the links controller's report of the last dropped link.</summary>
    private ProcessorException LastProcessorError() =>
        Assert.IsType<ProcessorException>(Assert.IsType<UniversalLinksController.UniversalLinksControllerException>(Log.Exceptions[^1]).InnerException);

    private void AssertErrorPopupShows(string description)
    {
        Game.Step();
        Assert.Same(_error, Popups.CurrentlyShownPopup);
        Assert.Equal(("Oops!", description), (_error._titleText!.Text, _error._descriptionText!.Text));
    }

    /// <summary>
    /// Watches the coins processor only, so it suits records that contain coins.
    /// </summary>
    private void WaitForGrant() => Game.StepUntil(() => _coins.Received.Count > 0, because: "the rewards popup grants when it opens");

    /// <summary>
    /// Closing one popup can bring up the next, so this closes whatever shows on each pass until
    /// nothing shows or waits. Tests call it before another claim, because a claim does not start
    /// while popups are around.
    /// </summary>
    private void CloseAllPopups() => Game.StepUntil(() =>
    {
        Popups.CurrentlyShownPopup?.ClosePopup();
        return !Popups.IsPopupShowingOrInQueue;
    });

    /// <summary>What the registrar granted, in order (the reward views' picture requests left out).</summary>
    private List<string> Granted => _journal.Where(e => !e.StartsWith("picture ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_claim_moves_the_record_to_claimed_in_one_transaction_and_the_popup_grants_it()
    {
        SignedInScene();
        SeedUnclaimed("R1", ["coins"], [100]);
        // The baseline is taken after seeding, so the difference below belongs to the claim alone.
        var storeCalls = _app.Store.Faults.Calls;
        // A paused queue keeps the rewards popup from opening, which leaves time to inspect the
        // state between the claim and the grant.
        Popups.PausePopupQueue(true);

        Assert.True(Open());

        // One read, then the transaction (its commit counts as one call).
        Assert.Equal(2, _app.Store.Faults.Calls - storeCalls);
        Assert.Null(Read(Unclaimed("R1")));
        var claimed = Read(Claimed("R1"))!;
        Assert.Equal(Link, claimed["u"]);
        Assert.Equal(new List<object?> { "coins" }, claimed["i"]);
        // The quantity was seeded as an int, but the store returns whole numbers as long.
        Assert.Equal(new List<object?> { 100L }, claimed["q"]);
        Assert.Contains("Granting remediation rewards for " + Link + " to user " + _uid + ".", Log.At(LogLevel.Debug));
        Assert.Equal("R1", Assert.Single(RemediationPendingGrants.PendingGrants).remediationId);
        Assert.Empty(Granted);

        Popups.PausePopupQueue(false);
        WaitForGrant();
        Assert.Equal(["coins +100"], Granted);
        Assert.False(RemediationPendingGrants.HasPendingGrants);
        Assert.Empty(Processor.SnapshotCache);
    }

    [Fact]
    public void A_record_the_content_tool_wrote_without_its_link_or_with_more_fields_is_still_claimed()
    {
        SignedInScene();
        // The record lacks the link field "u" and has the extra field "_uA"; neither may stop a
        // claim that has valid ids and quantities.
        Write(Unclaimed("R1"), new Dictionary<string, object?> { ["i"] = new List<string> { "coins" }, ["q"] = new List<int> { 100 }, ["_uA"] = 5L });

        Assert.True(Open());

        Assert.Null(Read(Unclaimed("R1")));
        Assert.Equal(new List<object?> { 100L }, Read(Claimed("R1"))!["q"]);
    }

    [Fact]
    public void The_same_link_again_reads_anew_and_gives_the_claimed_or_invalid_error()
    {
        SignedInScene();
        SeedUnclaimed("R1", ["coins"], [100]);
        Assert.True(Open());
        WaitForGrant();
        // The rewards popup has to be gone first, or the second opening would wait behind it
        // instead of failing.
        CloseAllPopups();

        Assert.False(Open());

        Assert.Equal("Firestore transaction failed: Unclaimed remediation document with ID R1 does not exist.", LastProcessorError().Message);
        AssertErrorPopupShows(ClaimedOrInvalid);
        Assert.Equal(["coins +100"], Granted);
        // The link was dropped with its error, so it will not be tried again.
        Assert.False(_controller.HasUniversalLinksToProcess);
    }

    /// <summary>
    /// The rows are two ids with a single quantity, a record with no items, and a blank id with a
    /// valid quantity.
    /// </summary>
    [Theory]
    [InlineData(new[] { "coins", "gems" }, new[] { 100 })]
    [InlineData(new string[0], new int[0])]
    [InlineData(new[] { "" }, new[] { 5 })]
    public void A_record_that_cannot_be_granted_moves_nothing(string[] ids, int[] quantities)
    {
        SignedInScene();
        SeedUnclaimed("R1", ids, quantities);

        Assert.False(Open());

        Assert.Equal("Remediation data does not contain valid inventory transactions.", LastProcessorError().Message);
        AssertErrorPopupShows(ClaimedOrInvalid);
        // The check precedes the move, so the record stays where it was and can still be
        // corrected.
        Assert.NotNull(Read(Unclaimed("R1")));
        Assert.Null(Read(Claimed("R1")));
        Assert.False(RemediationPendingGrants.HasPendingGrants);
    }

    [Fact]
    public void A_failed_attempt_drops_its_cached_snapshot_so_a_corrected_record_is_claimed_next_time()
    {
        SignedInScene();
        SeedUnclaimed("R1", ["coins", "coins"], [100]);
        Assert.False(Open());
        // With a leftover snapshot, the next attempt could start from the faulty record instead of
        // the corrected one.
        Assert.Empty(Processor.SnapshotCache);
        CloseAllPopups();

        SeedUnclaimed("R1", ["coins", "coins"], [100, 20]);
        Assert.True(Open());
        WaitForGrant();

        // Both entries name coins, so their quantities are added up: 100 + 20 = 120 in one grant.
        Assert.Equal(["coins +120"], Granted);
    }

    /// <summary>
    /// The ids are judged after URL decoding: %2F becomes a slash, which would split the document
    /// path, %20 a lone space and %0A a line break. Firestore itself does not allow ".", ".." or
    /// names enclosed in double underscores as document ids.
    /// </summary>
    [Theory]
    [InlineData("a%2Fb")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("%20")]
    [InlineData("__name__")]
    [InlineData("R%0A1")]
    public void An_invalid_remediation_id_reads_nothing_and_takes_the_claimed_or_invalid_path(string rid)
    {
        SignedInScene();
        var storeCalls = _app.Store.Faults.Calls;

        Assert.False(Open("https://play.brewnix.example/game/rmd?rid=" + rid));

        Assert.Equal("Universal link payload contains an invalid remediation ID.", LastProcessorError().Message);
        // The id is refused before any document path is used, so the store sees no call.
        Assert.Equal(storeCalls, _app.Store.Faults.Calls);
        AssertErrorPopupShows(ClaimedOrInvalid);
    }

    [Fact]
    public void A_claim_waits_while_a_popup_shows_or_waits()
    {
        SignedInScene();
        SeedUnclaimed("R1", ["coins"], [100]);
        Popups.ShowGenericErrorPopup("Busy", "A popup shows.");
        var storeCalls = _app.Store.Faults.Calls;

        // False here means waiting, not failure: the link stays queued and the store is not
        // called, so the record is untouched.
        Assert.False(Open());
        Game.Step();
        Assert.False(Process());

        Assert.Equal(storeCalls, _app.Store.Faults.Calls);
        Assert.Equal([Link], _controller.QueuedLinks);
        CloseAllPopups();
        // The link was still queued, so it goes through without being delivered again.
        Assert.True(Process());
    }

    [Fact]
    public void An_identifier_without_a_processor_waits_and_the_claim_grants_the_record_read_in_the_transaction()
    {
        SignedInScene();
        SeedUnclaimed("R1", ["coins", "gems"], [100, 5]);

        // Nothing can grant "gems" yet, so the link waits. The record has been read and is cached,
        // but it is neither moved nor reported as an error.
        Assert.False(Open());
        Assert.Single(Processor.SnapshotCache);
        Assert.NotNull(Read(Unclaimed("R1")));
        Assert.False(Popups.IsPopupShowingOrInQueue);

        // Support corrects the record while the link waits behind the cached snapshot.
        SeedUnclaimed("R1", ["coins", "gems"], [50, 7]);
        var gems = new FakeProcessor(_journal, "gems");
        InventoryRegistrar.Register(gems);
        Assert.True(Process());
        Game.StepUntil(() => gems.Received.Count > 0);

        // The cached snapshot said 100 and 5, the corrected record 50 and 7. Granting the latter
        // proves that the amounts come from the read inside the transaction.
        Assert.Equal(["coins +50", "gems +7"], Granted);
        Assert.Equal(new List<object?> { 50L, 7L }, Read(Claimed("R1"))!["q"]);
    }

    [Fact]
    public void Without_a_rewards_popup_nothing_is_claimed_until_one_exists()
    {
        SignedInScene(withRewardsPopup: false);
        SeedUnclaimed("R1", ["coins"], [100]);

        // A claim moves the record for good, so it is not made while no popup exists to hand out
        // the rewards.
        Assert.False(Open());
        Assert.NotNull(Read(Unclaimed("R1")));
        Assert.Contains(Log.At(LogLevel.Warning), l => l!.Contains("no rewards popup", StringComparison.Ordinal));

        CreateRewardsPopup();
        Assert.True(Process());
        WaitForGrant();
        Assert.Equal(["coins +100"], Granted);
    }

    [Fact]
    public void A_game_closed_between_the_claim_and_the_grant_grants_at_its_next_start()
    {
        SignedInScene();
        SeedUnclaimed("R1", ["coins"], [100]);
        // Keeps the popup closed, so the run ends with the record already claimed and nothing
        // granted.
        Popups.PausePopupQueue(true);
        Assert.True(Open());
        Game.StepFrames(30);
        Assert.Empty(Granted);

        // The game ends here; the next run starts with a fresh scene and reads the pending claim from disk.
        foreach (var name in new[] { "PopupCanvas", "PopupManager", "RemediationCanvas", "UniversalLinks" })
            SceneObject.Destroy(SceneObject.FindByName(name));
        Game.Step();
        // Drops the pending grants held in memory, so the next use has to load them from disk as a
        // new run would.
        RemediationPendingGrants.Unload();
        CreateScene();

        WaitForGrant();
        Assert.Equal(["coins +100"], Granted);
        Assert.False(RemediationPendingGrants.HasPendingGrants);
        // Unloading once more shows that the grant was removed on disk too, not just in memory;
        // otherwise the next start would grant it again.
        RemediationPendingGrants.Unload();
        Assert.False(RemediationPendingGrants.HasPendingGrants);
        Assert.Null(Read(Unclaimed("R1")));
    }

    [Fact]
    public void A_scene_change_before_the_gift_opens_hands_the_claim_to_the_next_scenes_popup_once()
    {
        SignedInScene();
        SeedUnclaimed("R1", ["coins"], [100]);
        Popups.PausePopupQueue(true);
        Assert.True(Open());
        // Clearing the queue drops the waiting rewards popup, so from now on only the pending
        // grant still knows of the claim.
        Popups.ClearPopupQueue();

        SceneObject.Destroy(RemediationRewardsPopup.Instance!.SceneObject);
        Game.Step();
        Popups.PausePopupQueue(false);
        CreateRewardsPopup();
        WaitForGrant();
        // The extra seconds give a second grant time to show up; the claim must be handed over
        // exactly once.
        Game.StepSeconds(3);

        Assert.Equal(["coins +100"], Granted);
        Assert.False(RemediationPendingGrants.HasPendingGrants);
    }

    [Theory]
    [InlineData(true, "Firebase is not available.")]
    [InlineData(false, "User is not signed in.")]
    public void Without_a_signed_in_player_the_unauthenticated_error_shows_and_nothing_is_read(bool cloudUnavailable, string message)
    {
        SignedInScene(cloudUnavailable ? DependencyStatus.UnavailableInvalid : null, signIn: false);
        // Authentication is taken offline as well, so no sign-in can succeed while the link is
        // being processed.
        _app.Auth.Faults.Offline = true;
        var storeCalls = _app.Store.Faults.Calls;

        Assert.False(Open());

        Assert.Equal(message, LastProcessorError().Message);
        Assert.Equal(storeCalls, _app.Store.Faults.Calls);
        AssertErrorPopupShows(Unauthenticated);
    }

    [Fact]
    public void A_link_without_rid_is_not_the_processors_and_is_dropped_by_the_controller()
    {
        SignedInScene();

        Assert.False(Open("https://play.brewnix.example/game/rmd?id=R1"));

        // The controller reports this itself, since no processor accepted the link. There is no
        // inner processor exception, so the test reads the log directly and not through
        // LastProcessorError.
        Assert.Equal("No processor can process universal link: https://play.brewnix.example/game/rmd?id=R1", Log.Exceptions[^1].Message);
        Assert.False(Popups.IsPopupShowingOrInQueue);
    }

    [Fact]
    public void Of_two_devices_claiming_one_record_only_one_gets_it()
    {
        SignedInScene();
        SeedUnclaimed("R1", ["coins", "gems"], [100, 5]);
        var payload = UniversalLinksController.ParseUniversalLinkPayload(Link);
        // A second processor object plays the other device. It is called directly with the parsed
        // payload, so it shares neither the controller's queue nor the first processor's
        // snapshots.
        var otherDevice = Assert.IsType<RemediationUniversalLinkProcessor>(UniversalLinkProcessorAssets.LoadAll("UniversalLinkProcessors").Single());
        // The other device has read the record and waits (it has no processor for "gems" yet).
        Assert.False(Await(OnMain.Call(() => otherDevice.ProcessUniversalLink(payload))));

        // With a processor for "gems" in place, the first device can complete its claim, and the
        // other is no longer held back when it tries again.
        InventoryRegistrar.Register(new FakeProcessor(_journal, "gems"));
        Assert.True(Open());
        Game.StepUntil(() => Granted.Count == 2);
        // Open popups would make the other device wait, and its attempt would not reach the
        // transaction.
        CloseAllPopups();

        // Its snapshot still shows the record; the transaction finds it gone and writes nothing.
        var error = Assert.IsType<ProcessorException>(Record.Exception(() => Await(OnMain.Call(() => otherDevice.ProcessUniversalLink(payload)))));
        Assert.Equal("Firestore transaction failed: Unclaimed remediation document with ID R1 does not exist.", error.Message);
        Assert.Equal(["coins +100", "gems +5"], Granted);
        Assert.NotNull(Read(Claimed("R1")));
    }
}
