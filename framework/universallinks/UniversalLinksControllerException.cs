namespace Quorvanta.UniversalLinks.Runtime;

public sealed partial class UniversalLinksController
{
    /// <summary>Reports of the links controller; every one is passed to <see cref="Logger.LogException"/>.</summary>
    public sealed class UniversalLinksControllerException : Exception
    {
        public UniversalLinksControllerException(string message) : base(message)
        {
        }

        public UniversalLinksControllerException(string message, Exception innerException) : base(message, innerException)
        {
        }
    }
}
