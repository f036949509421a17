namespace Quorvanta.Utils.Runtime;

/// <summary>Something that can be drawn by weight.</summary>
public interface IWeightedItem
{
    float Weight { get; }
}
