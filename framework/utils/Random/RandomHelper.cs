namespace Quorvanta.Utils.Runtime;

public static class RandomHelper
{
    /// <summary>
    /// Picks one of <paramref name="items"/> by the parallel <paramref name="chances"/>, with the engine's
    /// uniform draw in [0, sum of all chances]. Extra chances count in the total; a draw that lands past the
    /// items (rounding, or the extra chances) gives the first item.
    /// </summary>
    public static T GetRandomItem<T>(T[] items, float[] chances)
    {
        float total = 0f;
        for (int i = 0; i < chances.Length; i++) total += chances[i];
        float r = EngineRandomSource.Range(0f, total);
        for (int i = 0; i < items.Length; i++)
        {
            r -= chances[i];
            if (r <= 0f) return items[i];
        }
        return items[0];
    }
}
