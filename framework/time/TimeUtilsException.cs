namespace Quorvanta.Time.Runtime;

/// <summary>A failure of the network time query.</summary>
public class TimeUtilsException : Exception
{
    public TimeUtilsException(string message)
        : base(message)
    {
    }
}
