using System.Diagnostics.CodeAnalysis;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The game's save-file library: the <see cref="ScrivoStore"/> over the data folder (or the one set in
/// <see cref="Store"/>). See <see cref="ScrivoStore"/> for the file layout, the guarantees and the failures.
/// </summary>
public static class Scrivo
{
    private static readonly object Gate = new();
    private static ScrivoStore? _store;
    private static ScrivoStore? _dataFolderStore;

    static Scrivo() => StaticState.OnReset(() =>
    {
        lock (Gate) _store = _dataFolderStore = null;
    });

    /// <summary>The store in use. Unless one was set, a store over <see cref="DataFolder.Path"/> (following
    /// it if the data folder moves). Setting null returns to that default.</summary>
    [AllowNull]
    public static ScrivoStore Store
    {
        get
        {
            lock (Gate)
            {
                if (_store != null) return _store;
                var folder = DataFolder.Path;
                if (_dataFolderStore == null || _dataFolderStore.Folder != folder) _dataFolderStore = new ScrivoStore(folder);
                return _dataFolderStore;
            }
        }
        set
        {
            lock (Gate) _store = value;
        }
    }

    public static void Save<T>(string key, T value, string file) => Store.Save(key, value, file);

    public static T Load<T>(string key, string file, T defaultValue) => Store.Load(key, file, defaultValue);

    public static bool KeyExists(string key, string file) => Store.KeyExists(key, file);

    public static bool FileExists(string file) => Store.FileExists(file);

    public static void DeleteFile(string file) => Store.DeleteFile(file);

    public static DateTime? LastModifiedUtc(string file) => Store.LastModifiedUtc(file);

    public static string ReadRaw(string file) => Store.ReadRaw(file);

    public static void WriteRaw(string file, string text) => Store.WriteRaw(file, text);
}
