using Brewnix.State;
using Quorvanta.Save.Runtime;

namespace Brewnix.Tools.CrashCheck;

/// <summary>
/// The records the check saves, each carrying a number that rises with every save: the user state (its
/// coins) and the board (its first cell's index, with a board that grows and shrinks so writes differ in
/// size). Written and read through the game's own state-store handles.
/// </summary>
public static class SavedRecords
{
    public static readonly string[] Keys = [SaveManager.USER_STATE_KEY, SaveManager.GAMEBOARD_STATE_KEY];

    public static void Save(string key, long value)
    {
        switch (key)
        {
            case SaveManager.USER_STATE_KEY:
                var user = UserStateDto.Default;
                user.coins = checked((int)value);
                user.level = 1 + (int)(value % 40);
                new UserStateReference(key, () => user).Save();
                break;
            default:
                var board = GameboardStateDto.Default;
                for (var i = 0; i <= value % 50; i++)
                    board.cells!.Add(new GameboardCellDto { index = i == 0 ? checked((int)value) : i, gameboardDto = new GameboardItemDto("hc_coffee_" + (1 + i % 9)) });
                new StateReference<GameboardStateDto>(key, () => board).Save();
                break;
        }
    }

    /// <summary>The number the key's stored record carries; 0 for a default record (nothing stored).</summary>
    public static long Load(string key) => key switch
    {
        SaveManager.USER_STATE_KEY => new UserStateReference(key, () => throw new InvalidOperationException()).LoadOrMigrateState().coins,
        _ => new StateReference<GameboardStateDto>(key, () => throw new InvalidOperationException()).LoadOrMigrateState().cells is [var first, ..]
            ? first.index
            : 0,
    };
}
