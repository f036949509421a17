namespace Brewnix.DailyDishes;

/// <summary>A daily dish level could not be entered; only made to be logged.</summary>
public class DailyDishLevelLoadException : Exception
{
    public DailyDishLevelLoadException()
    {
    }

    public DailyDishLevelLoadException(string message) : base(message)
    {
    }

    public DailyDishLevelLoadException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
