/*
 * Covers grants whose processor is registered by a feature that may still be starting. Each test
 * brings up a feature, asks the registrar to transact, and then steps the game until the feature
 * settles or the wait runs out. The feature's Claim tells the registrar whether waiting for an
 * identifier is worthwhile, and a keeper takes over grants that no processor could accept. The
 * outcome is read from the processors' journal, the keeper's list, the logged exceptions and the
 * state of the returned task.
 */
using Framework.Tests.features;
using Framework.Tests.Support;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;

namespace Framework.Tests.Inventory;

/// <summary>
/// Grants of identifiers whose processor belongs to a live feature: they wait while the feature starts, go to its
/// processor once it registers, are kept when it cannot take them, and fail loudly rather than vanish.
/// </summary>
public sealed class GrantsAwaitingFeaturesTests : HeadlessFrameworkTest
{
    private readonly List<string> _journal = new();
    private readonly FakeProcessor _events;
    private readonly ListKeeper _keeper = new();
    /// <summary>
    /// Holds the feature's load open until a test sets the result. Continuations run
    /// asynchronously, so SetResult returns before the load goes on, and the tests step the game
    /// afterwards.
    /// </summary>
    private readonly TaskCompletionSource _load = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public GrantsAwaitingFeaturesTests()
    {
        // Identifier a has a processor from the start, while me gets one only if a feature's load
        // registers it.
        InventoryRegistrar.Register(new FakeProcessor(_journal, "a"));
        _events = new FakeProcessor(_journal, "me");
        InventoryRegistrar.Instance.Keeper = _keeper;
    }

    private IEnumerable<string> Reports => Log.Exceptions.Select(e => e.Message);

    /// <summary>A feature pending on the test's load; its end registers the "me" processor when <paramref name="registers"/>.</summary>
    private OwningFeature StartingFeature(bool registers, bool knownBeforeLoad = true)
    {
        var feature = new Engine.Core.SceneObject("Owner").AddComponent<OwningFeature>(f =>
        {
            f.KnownBeforeLoad = knownBeforeLoad;
            f.OnInitialize = async _ =>
            {
                await _load.Task;
                // Set before the outcome is decided, so from here on Claim answers from Served,
                // even when the feature ends up unavailable.
                f.Loaded = true;
                if (!registers) return FeatureAvailability.Unavailable;
                InventoryRegistrar.Register(_events);
                return FeatureAvailability.Available;
            };
        });
        TestSaveManager.InitializeFeatureStatesToDefaults();
        Game.StepUntil(() => feature.IsStartingUp);
        return feature;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_grant_waits_while_a_feature_that_may_serve_it_starts_then_the_batch_goes_through_in_order(bool idsKnownBeforeLoad)
    {
        // The feature claims me outright in one case and cannot tell yet in the other; both are
        // reason enough to wait.
        StartingFeature(registers: true, idsKnownBeforeLoad);

        var grant = InventoryRegistrar.Transact([new("a", 1), new("me", 2)]);
        Game.StepFrames(30);
        Assert.False(grant.IsCompleted);
        // Even a, whose processor is ready, has not been applied: the batch waits as a whole,
        // which keeps its order.
        Assert.Empty(_journal);

        _load.SetResult();
        Game.StepUntil(() => grant.IsCompleted);

        Assert.True(grant.IsCompletedSuccessfully);
        Assert.Equal(["a +1", "me +2"], _journal);
        Assert.Empty(Reports);
    }

    [Fact]
    public void A_grant_of_identifiers_with_processors_does_not_wait_for_a_starting_feature_that_cannot_tell_its_own_yet()
    {
        StartingFeature(registers: true, knownBeforeLoad: false);

        var grant = InventoryRegistrar.Transact([new("a", 1)]);

        // Completed without a single step. A claim not known yet matters only for identifiers that
        // lack a processor.
        Assert.True(grant.IsCompletedSuccessfully);
        Assert.Equal(["a +1"], _journal);
        _load.SetResult();
    }

    /// <summary>
    /// In the four rows the feature ends without a processor. A positive grant it serves goes to
    /// the keeper; if the keeper refuses, the task fails. A quantity of -2 fails too, although the
    /// keeper would accept. When no feature serves the identifier, it is only reported and the task
    /// succeeds.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2, "kept")]
    [InlineData(true, false, 2, "failed")]
    [InlineData(true, true, -2, "failed")]
    [InlineData(false, true, 2, "reported")]
    public void A_feature_that_ends_without_the_processor_releases_the_grant_to_be_kept_or_to_fail(bool served, bool keeperAccepts, int quantity, string outcome)
    {
        var feature = StartingFeature(registers: false, knownBeforeLoad: false);
        // Cleared while the load is pending, when Claim still answers NotKnownYet, so the grant
        // waits in this row as well.
        if (!served) feature.Served.Clear();
        _keeper.Accepts = keeperAccepts;

        var grant = InventoryRegistrar.Transact([new("a", 1), new("me", quantity)]);
        Game.StepFrames(10);
        Assert.False(grant.IsCompleted);
        _load.SetResult();
        Game.StepUntil(() => grant.IsCompleted);

        Assert.Equal(FeatureAvailability.Unavailable, feature.Availability);
        // The part of the batch that has a processor is applied in each of the four rows,
        // including those where the task fails.
        Assert.Equal(["a +1"], _journal);
        Assert.Equal(outcome == "kept" ? ["me x2"] : [], _keeper.Kept);
        Assert.Equal(outcome == "kept" ? [] : ["No processor for identifier: me"], Reports);
        if (outcome == "failed") Assert.Contains("me", Assert.IsType<InventoryRegistrarException>(grant.Exception!.InnerException).Message);
        else Assert.True(grant.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_feature_waiting_for_the_players_level_holds_nothing_back_and_its_grant_is_kept_at_once()
    {
        var feature = new Engine.Core.SceneObject("Locked").AddComponent<LockedOwningFeature>(f =>
        {
            // Level 1 against a required 5 keeps the feature waiting for its unlock, which is not
            // the same as starting up, so the grant is kept without any step.
            f._requiredLevelToUnlock = 5;
            f._currentLevelGetter = new FixedLevelGetter { Level = 1 };
        });
        TestSaveManager.InitializeFeatureStatesToDefaults();
        Game.StepUntil(() => feature.IsWaitingForUnlock);

        var grant = InventoryRegistrar.Transact([new("me", 3)]);

        Assert.True(grant.IsCompletedSuccessfully);
        Assert.Equal(["me x3"], _keeper.Kept);
        Assert.Empty(Reports);
    }

    [Fact]
    public void A_feature_that_never_settles_holds_a_grant_no_longer_than_the_longest_wait()
    {
        StartingFeature(registers: true);

        var grant = InventoryRegistrar.Transact([new("me", 1)]);
        // The wait is 30 s, as the warning says: at 29 s the grant is still held, at 31 s it has
        // been released.
        Game.StepSeconds(InventoryRegistrar.MaxGrantWaitSeconds - 1, 0.5);
        Assert.False(grant.IsCompleted);
        Game.StepSeconds(2, 0.5);

        Assert.True(grant.IsCompletedSuccessfully);
        // The load is still pending here, so the keeper is used although the feature might yet
        // register its processor.
        Assert.Equal(["me x1"], _keeper.Kept);
        Assert.Single(Logged(LogLevel.Warning, "features still starting after 30 s; the grant of me goes on without them."));
        _load.SetResult();
    }

    private sealed class ListKeeper : IInventoryGrantKeeper
    {
        public bool Accepts { get; set; } = true;

        public List<string> Kept { get; } = new();

        /// <summary>
        /// The return value tells the registrar whether the grant was taken over; a refused one is
        /// not recorded.
        /// </summary>
        public bool TryKeep(InventoryTransaction grant)
        {
            if (Accepts) Kept.Add(grant.InventoryIdentifier + " x" + grant.Quantity);
            return Accepts;
        }
    }
}

/// <summary>A sample feature that owns the "me" processor: it serves <see cref="Served"/>, known before its load or only after it.</summary>
public sealed class OwningFeature : SampleFeature, IInventoryProcessorOwner
{
    public HashSet<string> Served { get; } = ["me"];

    public bool KnownBeforeLoad { get; set; } = true;

    public bool Loaded { get; set; }

    /// <summary>
    /// Before the load is done, a feature that does not know its identifiers answers NotKnownYet,
    /// but only while it is starting up; otherwise None. After the load Served decides, whatever
    /// the availability.
    /// </summary>
    public InventoryIdentifierClaim Claim(string inventoryIdentifier)
    {
        if (!KnownBeforeLoad && !Loaded) return IsStartingUp ? InventoryIdentifierClaim.NotKnownYet : InventoryIdentifierClaim.None;
        return Served.Contains(inventoryIdentifier) ? InventoryIdentifierClaim.Serves : InventoryIdentifierClaim.None;
    }
}

/// <summary>A level-gated feature serving "me".</summary>
public sealed class LockedOwningFeature : UnlockableFeatureController<SampleState>, IInventoryProcessorOwner
{
    public override string FeaturePersistentStateKey => "lockedOwnerState";

    /// <summary>
    /// Claims me without regard to the level gate, which is what lets a grant made before the
    /// unlock be kept.
    /// </summary>
    public InventoryIdentifierClaim Claim(string inventoryIdentifier) =>
        inventoryIdentifier == "me" ? InventoryIdentifierClaim.Serves : InventoryIdentifierClaim.None;
}
