using Quorvanta.Collections.Runtime;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.Offers.Runtime;
using Quorvanta.TopUIEvents.Runtime;

namespace TestSupport;

/// <summary>
/// Holds each server-data feature's cloud read for a time of its own, counted in stepped frames (never in real
/// time), so that the features finish loading one after another, in an order the seed decides, instead of all
/// within a few frames. Every read waits longer than the app takes to reach its board, the features are
/// <see cref="StepSeconds"/> apart, and a negative seed gives the order of its positive one backwards: a scenario
/// that uses a feature without waiting for it, or waits for another feature only, fails under a seed or under its
/// negative every time, not one run in three. Headless games turn it on when <see cref="SeedVariable"/> is set.
/// </summary>
public static class CloudReadDelays
{
    /// <summary>The environment variable with the seed; unset or not a number leaves the reads undelayed.</summary>
    public const string SeedVariable = "BREWNIX_TEST_CLOUD_READ_DELAY_SEED";

    /// <summary>The first feature's delay: longer than the start scene, the preloader and the board's first second.</summary>
    public const double ShortestSeconds = 3;

    public const double StepSeconds = 1.25;

    /// <summary>The cache keys of the server-data features; a feature missing here waits longest.</summary>
    public static readonly IReadOnlyList<string> Features =
    [
        MicroEventsFeatureInitializer.MICRO_EVENTS_SERVER_DATA_CACHE_KEY,
        CollectionsFeatureInitializer.SERVER_DATA_CACHE_KEY,
        OffersFeatureInitializer.OFFERS_SERVER_DATA_CACHE_KEY,
        TopUIEventsFeatureInitializer.TOP_UI_EVENTS_SERVER_DATA_CACHE_KEY,
        GameboardEventFeatureInitializer.SERVER_DATA_CACHE_KEY,
    ];

    /// <summary>The seed of <see cref="SeedVariable"/>, or none.</summary>
    public static int? SeedFromEnvironment() =>
        int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out var seed) ? seed : null;

    /// <summary>From now on each feature's read waits <see cref="DelayFor"/> on <paramref name="frameClock"/>.</summary>
    public static void Install(int seed, TimeProvider frameClock)
    {
        ArgumentNullException.ThrowIfNull(frameClock);
        var order = Order(seed);
        FeatureCloudReads.BeforeRead = cacheKey => Task.Delay(DelayFor(order, cacheKey), frameClock);
    }

    /// <summary>The delay of one feature's read under <paramref name="seed"/>: the same in every run.</summary>
    public static TimeSpan DelayFor(int seed, string cacheKey) => DelayFor(Order(seed), cacheKey);

    private static TimeSpan DelayFor(List<string> order, string cacheKey)
    {
        var rank = order.IndexOf(cacheKey);
        return TimeSpan.FromSeconds(ShortestSeconds + StepSeconds * (rank < 0 ? order.Count : rank));
    }

    // The features shuffled by the seed's size; a negative seed reverses the shuffle.
    private static List<string> Order(int seed)
    {
        var order = Features.ToList();
        var random = new Random(unchecked((int)Math.Abs((long)seed)));
        for (var i = order.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        if (seed < 0) order.Reverse();
        return order;
    }
}
