using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until board storage is built: storage is never available, so drops over the drop zone fly back.</summary>
public class StoragePopupController : SceneBehaviour
{
    private static StoragePopupController? _instance;

    static StoragePopupController() => StaticState.OnReset(() => _instance = null);

    public static StoragePopupController? Instance => _instance is { IsDestroyed: false } i ? i : null;

    public bool IsStorageAvailable => false;

    protected override void Awake() => _instance ??= this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public bool TryAddToStorage(GameboardItemComponent item) => false;
}
