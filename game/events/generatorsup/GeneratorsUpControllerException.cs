namespace Brewnix.GeneratorsUp;

/// <summary>A generators-up problem worth reporting; made to be logged, never thrown.</summary>
public sealed class GeneratorsUpControllerException : Exception
{
    public GeneratorsUpControllerException(string message) : base(message)
    {
    }
}
