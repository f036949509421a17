namespace Quorvanta.Save.Runtime;

public interface IDeepCopyable
{
    /// <summary>An independent copy of the record.</summary>
    object DeepCopy();
}

public interface IDeepCopyable<out T>
{
    /// <summary>An independent copy of the record.</summary>
    T DeepCopy();
}
