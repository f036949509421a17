/*
 * Grades a placeholder row by how many listed items are available.
 */
namespace Quorvanta.Inventory.Runtime;

public enum PrioritizedItemUnlockState
{
    FullyUnlocked = 0,
    PartiallyUnlocked = 1,
    /// <summary>
    /// Also the result for an empty list.
    /// </summary>
    Locked = 2,
    Invalid = 3,
}
