using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>
/// The save group of one player operation (an order turned in, a reward claimed, something bought with coins
/// or gems, an item moved between the board and the bag): what the operation saves itself is held, and its
/// end adds the records the game changes in memory only and leaves to the batches (the user record with the
/// balances and experience, the board of the open scene, the pass, the tasks, the top-bar events), so the
/// operation and everything it paid reach the disk as one step (<see cref="SaveGroup"/>). Main thread only.
/// <code>using (ProgressSaveGroup.Begin()) { …the operation… }</code>
/// </summary>
public sealed class ProgressSaveGroup : IDisposable
{
    private readonly SaveGroupScope _scope;
    private bool _ended;
    private bool _written;

    private ProgressSaveGroup(SaveGroupScope scope) => _scope = scope;

    public static ProgressSaveGroup Begin() => new(SaveGroup.Begin());

    /// <summary>Adds the progress records and ends the scope; false when the outermost group could not be written (logged).</summary>
    public bool End()
    {
        if (_ended) return true;
        _ended = true;
        try
        {
            SaveManager.Instance?.SaveProgressRecords();
        }
        finally
        {
            _written = _scope.End();
        }
        return _written;
    }

    public void Dispose() => End();
}
