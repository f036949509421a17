/*
 * Checks the player's album records: card counts, claimed sets, change events, and the current
 * album that CollectionsStateDto points to. AlbumStateDto raises one static event, which the
 * constructor subscribes to and records in _changes for the tests to count. A second class checks
 * the two JSON forms of the card multiplier record.
 */
using Quorvanta.Collections.Runtime;
using Quorvanta.Scheduling.Runtime;
using Framework.Tests.Support;
using static Framework.Tests.collections.CollectionsFixtures;

namespace Framework.Tests.collections;

public sealed class AlbumStateTests : HeadlessFrameworkTest
{
    private readonly List<AlbumStateDto.AlbumStateChangeType> _changes = [];

    /// <summary>
    /// The event is static, so changes to any album state land in this list. A test that cares
    /// about later changes only must clear it after its set-up.
    /// </summary>
    public AlbumStateTests() => AlbumStateDto.OnAlbumStateChangedEvent += (_, change) => _changes.Add(change);

    private static AlbumStateDto NewAlbum() => AlbumStateDto.Create("a", DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch.AddDays(1));

    [Fact]
    public void Cards_are_counted_per_copy_and_one_event_is_raised_per_change()
    {
        var album = NewAlbum();
        // Three ids in one call raise one event, not one per card, and the repeated "c1" counts as
        // two copies.
        album.AddCardsToAlbum(["c1", "c1", "c2"]);

        Assert.Equal(new Dictionary<string, int> { ["c1"] = 2, ["c2"] = 1 }, album.CardsById);
        Assert.Equal([AlbumStateDto.AlbumStateChangeType.CardsChanged], _changes);

        // The second claim stores nothing new but still raises an event: one for the cards plus
        // two for the claims makes three.
        album.ClaimCardSet("s1");
        album.ClaimCardSet("s1");
        Assert.Single(album.ClaimedCardSets);
        Assert.Equal(3, _changes.Count);
    }

    [Fact]
    public void A_removal_that_would_take_a_last_copy_removes_nothing_and_raises_nothing()
    {
        var album = NewAlbum();
        album.AddCardsToAlbum(["c1", "c1", "c1", "c2"]);
        // Drops the event raised by adding the cards, so the empty list below speaks for the
        // refused removal alone.
        _changes.Clear();

        // c1 could lose two, but c2 would lose its only copy: the whole removal is refused.
        var error = Assert.Throws<InvalidOperationException>(() => album.RemoveCardsFromAlbum(new Dictionary<string, int> { ["c1"] = 2, ["c2"] = 1 }));

        Assert.Equal("AlbumStateDto.RemoveCardsFromAlbum: Attempted to remove 1 of card c2 from Album a, but only 1 are owned.", error.Message);
        // "c1" still has all three copies, although its own part of the request was allowed: no
        // entry takes effect unless every entry can.
        Assert.Equal((3, 1), (album.GetCardCount("c1"), album.GetCardCount("c2")));
        Assert.Empty(_changes);

        // Three copies minus two leaves one, the lowest count a removal may reach.
        album.RemoveCardsFromAlbum(new Dictionary<string, int> { ["c1"] = 2 });
        Assert.Equal(1, album.GetCardCount("c1"));
        Assert.Single(_changes);
        // A card that is not owned is refused even for a quantity of 0, since no copy would
        // remain. A negative quantity gets a different exception type and must not raise the
        // count.
        Assert.Throws<InvalidOperationException>(() => album.RemoveCardsFromAlbum(new Dictionary<string, int> { ["missing"] = 0 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => album.RemoveCardsFromAlbum(new Dictionary<string, int> { ["c1"] = -3 }));
        Assert.Equal(1, album.GetCardCount("c1"));
    }

    [Fact]
    public void The_record_names_its_current_album_and_an_existing_state_keeps_its_dates()
    {
        var state = CollectionsStateDto.Default;
        Assert.Null(state.GetCurrentAlbum());
        var first = new ScheduledItem("collections", AlbumSchedule.CURRENT_ALBUM_SCHEDULE_ID, ScheduleState.Started, ScheduleTimeType.Server,
            new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero), new DateTimeOffset(2025, 2, 28, 23, 59, 59, TimeSpan.Zero), null);
        // Differs from the first item only in its dates, one year later, so the next call can show
        // which dates win.
        var later = new ScheduledItem("collections", AlbumSchedule.CURRENT_ALBUM_SCHEDULE_ID, ScheduleState.Started, ScheduleTimeType.Server,
            first.StartDate.AddYears(1), first.EndDate.AddYears(1), null);
        var onboarding = Album("a1", 2025, 1, Set("s1", Card("c1", 1)));
        onboarding.IsOnboardingAlbum = true;

        var created = state.SetCurrentAlbum(onboarding, first);
        // The album id finds the existing state, which comes back as the same object with its
        // first dates; the later item is ignored.
        Assert.Same(created, state.SetCurrentAlbum(onboarding, later));
        Assert.Equal(first.StartDate, created.StartDate);
        // Clearing resets the current album but not the onboarding flag. That flag stays true even
        // after an ordinary album is set, while IsCurrentAlbumOnboardingAlbum follows the current
        // one.
        state.ClearCurrentAlbum();
        Assert.Null(state.GetCurrentAlbum());
        Assert.True(state.HasScheduledOnboardingAlbum);

        state.SetCurrentAlbum(Album("a2", 2025, 2, Set("s2", Card("c2", 1))), later);
        Assert.True(state.HasScheduledOnboardingAlbum);
        Assert.False(state.IsCurrentAlbumOnboardingAlbum);
        // Leaves "a2" as the current id with no record behind it. This inconsistent state throws,
        // whereas having no current album at all gives null.
        state.AlbumsByDatedAlbumId.Remove("a2");
        Assert.Contains("Failed to get current album with ID a2", Assert.Throws<InvalidOperationException>(() => state.GetCurrentAlbum()).Message);
    }
}

/// <summary>
/// The same record has two JSON forms: CloudCopyJson writes the event id under the short key "i",
/// the plain serializer under "_microEventId". Text written in one form has to be read back in that
/// form.
/// </summary>
public sealed class CardMultiplierRecordTests
{
    [Fact]
    public void The_held_event_travels_as_i_in_the_cloud_copy_and_under_its_field_name_locally()
    {
        var record = CardMultiplierMicroEventStateDto.Default;
        record.MicroEventId = "me_cards_x1_5";

        var cloud = Quorvanta.Save.Runtime.CloudCopyJson.Serialize(record);
        var local = System.Text.Json.JsonSerializer.Serialize(record);

        Assert.Contains("\"i\":\"me_cards_x1_5\"", cloud);
        Assert.Contains("\"_microEventId\":\"me_cards_x1_5\"", local);
        Assert.Equal("me_cards_x1_5", Quorvanta.Save.Runtime.CloudCopyJson.Read<CardMultiplierMicroEventStateDto>(cloud)!.MicroEventId);
        Assert.Equal(1, record.version);
    }
}
