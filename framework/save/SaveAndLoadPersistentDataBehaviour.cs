using Engine.Core;

namespace Quorvanta.Save.Runtime;

/// <summary>A scene component that owns saved data.</summary>
public abstract class SaveAndLoadPersistentDataBehaviour : SceneBehaviour, ISaveAndLoadPersistentData
{
    public abstract void InitializeDataToDefaultInMemory();

    public abstract void SavePersistentData();

    public abstract void LoadPersistentData();
}

/// <summary>A scene component that owns saved data kept locally and in an outside store.</summary>
public abstract class ExternalSaveAndLoadPersistentDataBehaviour : SaveAndLoadPersistentDataBehaviour, IExternalSaveAndLoadPersistentData
{
    public abstract Task SavePersistentDataToExternalLocation(IExternalUserStateIO writer);

    public abstract Task LoadPersistentDataFromExternalLocation(IExternalUserStateIO reader);
}
