namespace Quorvanta.Inventory.Runtime;

/// <summary>A routing failure of the inventory registrar, reported as a non-fatal exception.</summary>
public class InventoryRegistrarException : Exception
{
    public InventoryRegistrarException(string message)
        : base(message)
    {
    }

    public InventoryRegistrarException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }
}
