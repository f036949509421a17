using Engine.Storage;
using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>
/// Keeps the state store from reading a save file larger than any record could be
/// (<see cref="SavedTextLimits.MaxRecordTextLength"/>): such a file is set aside under its name plus
/// ".refused" (numbered when one is there already), kept for inspection, so the load falls back to the key's other file or to the defaults.
/// </summary>
public static class SaveFileGuard
{
    public const string REFUSED_FILE_SUFFIX = ".refused";

    /// <summary>Checks the main file and the backup file of <paramref name="stateKey"/>.</summary>
    public static void SetAsideOversizeFiles(string stateKey)
    {
        SetAsideIfOversize(stateKey, stateKey);
        SetAsideIfOversize(stateKey, stateKey + StateReference<UserStateDto>.BACKUP_FILE_SUFFIX);
    }

    private static void SetAsideIfOversize(string stateKey, string file)
    {
        try
        {
            var store = Scrivo.Store;
            var path = store.PathOf(file);
            var info = new FileInfo(path);
            if (!info.Exists || info.Length <= SavedTextLimits.MaxRecordTextLength) return;
            var aside = SetAsideFile.Move(store.FileSystem, path, REFUSED_FILE_SUFFIX);
            Logger.Log(string.Format(
                "Save file {0} of state {1} is {2} bytes, more than the {3} a saved record may take; it was set aside as {4} and not read.",
                file, stateKey, info.Length, SavedTextLimits.MaxRecordTextLength, Path.GetFileName(aside)), LogLevel.Error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Log("Cannot check the size of save file " + file + " of state " + stateKey + ".", LogLevel.Warning);
            Logger.LogException(e);
        }
    }
}
