using Engine.Core;

namespace Quorvanta.Utils.Runtime;

/// <summary>Random picks and shuffles over lists and sequences.</summary>
public static class IEnumerableExtensions
{
    private static Random? _random;

    static IEnumerableExtensions() => StaticState.OnReset(() =>
    {
        _random = null;
        ShuffleRandomFactory = EngineRandom.NewGenerator;
    });

    /// <summary>The shared generator of <see cref="RandomElement"/>: made from the engine's random source on first use, kept after.</summary>
    private static Random SharedRandom => _random ??= EngineRandom.NewGenerator();

    /// <summary>A fresh generator for every shuffle, seeded from the engine's random source; replaceable so a test can watch what a shuffle draws.</summary>
    internal static Func<Random> ShuffleRandomFactory { get; set; } = EngineRandom.NewGenerator;

    /// <summary>
    /// Picks an item by weight with the engine's uniform draw in [0, total]. An item wins when the draw falls
    /// in (weights before it, weights including it]; a draw of exactly 0 gives the first item. Returns the
    /// default value when nothing is picked (an empty list, or rounding past the last item).
    /// </summary>
    public static T? GetWeightedRandom<T>(this IReadOnlyList<T> weightedItems) where T : IWeightedItem
    {
        float total = 0f;
        for (int i = 0; i < weightedItems.Count; i++) total += weightedItems[i].Weight;
        float r = EngineRandomSource.Range(0f, total);
        for (int i = 0; i < weightedItems.Count; i++)
        {
            r -= weightedItems[i].Weight;
            if (r <= 0f) return weightedItems[i];
        }
        return default;
    }

    /// <summary>The same walk with a draw of <paramref name="random"/>'s next double times the total, in double precision.</summary>
    public static T? GetWeightedRandom<T>(this IReadOnlyList<T> weightedItems, Random random) where T : IWeightedItem
    {
        float total = 0f;
        for (int i = 0; i < weightedItems.Count; i++) total += weightedItems[i].Weight;
        double r = random.NextDouble() * total;
        for (int i = 0; i < weightedItems.Count; i++)
        {
            r -= weightedItems[i].Weight;
            if (r <= 0d) return weightedItems[i];
        }
        return default;
    }

    /// <summary>A uniformly chosen element, drawn with the shared generator. Fails on an empty sequence.</summary>
    public static T RandomElement<T>(this IEnumerable<T> enumerable) => enumerable.RandomElementUsing(SharedRandom);

    /// <summary>The element at a position drawn from <paramref name="rand"/> in [0, count). Fails on an empty sequence.</summary>
    public static T RandomElementUsing<T>(this IEnumerable<T> enumerable, Random rand)
    {
        int count = enumerable.Count();
        return enumerable.ElementAt(rand.Next(0, count));
    }

    /// <summary>Fisher-Yates from the end, in place, with a generator made for this call; returns the same list.</summary>
    public static IList<T> Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        if (n <= 1) return list;
        var random = ShuffleRandomFactory();
        while (n > 1)
        {
            int k = random.Next(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
        return list;
    }
}
