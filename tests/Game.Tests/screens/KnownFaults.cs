namespace Game.Tests.Screens;

/// <summary>
/// What the screen walk finds that another piece of work is mending at the same time, each with why; an entry goes
/// when that work lands.
/// </summary>
internal static class KnownFaults
{
    private static readonly (string Fragment, string Why)[] Entries =
    [
        ("MainCanvas/StorageButtonSlot/StorageButton", "the bag stands over the shop button until the bottom bar hosts it in its slot (the shell's wiring)"),
    ];

    public static bool Covers(string failure) => Entries.Any(e => failure.Contains(e.Fragment, StringComparison.Ordinal));
}
