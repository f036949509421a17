namespace Quorvanta.Save.Runtime;

/// <summary>An owner of saved data that the game's save manager drives against local storage.</summary>
public interface ISaveAndLoadPersistentData
{
    /// <summary>Replaces the in-memory data by defaults; writes nothing.</summary>
    void InitializeDataToDefaultInMemory();

    /// <summary>Writes the in-memory data to local storage.</summary>
    void SavePersistentData();

    /// <summary>Replaces the in-memory data by what local storage holds.</summary>
    void LoadPersistentData();
}

/// <summary>An owner of saved data that can also be written to and read from an outside store (the cloud copy).</summary>
public interface IExternalSaveAndLoadPersistentData : ISaveAndLoadPersistentData
{
    Task SavePersistentDataToExternalLocation(IExternalUserStateIO writer);

    Task LoadPersistentDataFromExternalLocation(IExternalUserStateIO reader);
}
