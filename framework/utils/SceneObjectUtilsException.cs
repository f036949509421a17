namespace Quorvanta.Utils.Runtime;

/// <summary>A fade asked of an object that cannot fade (missing, or without an opacity group).</summary>
public class SceneObjectUtilsException : Exception
{
    public SceneObjectUtilsException(string message)
        : base(message)
    {
    }
}
