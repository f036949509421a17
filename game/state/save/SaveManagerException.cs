namespace Brewnix.State;

/// <summary>A problem of the save manager that is reported to the crash log, never thrown.</summary>
public sealed class SaveManagerException(string message) : Exception(message);
