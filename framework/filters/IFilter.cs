namespace Quorvanta.Filters.Runtime;

public interface IFilter<in T>
{
    /// <summary>True keeps the item.</summary>
    bool Filter(T item);
}
