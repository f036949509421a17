using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until board storage is built: the storage button's drop animation does nothing.</summary>
public class StorageButtonController : SceneBehaviour
{
    private static StorageButtonController? _instance;

    static StorageButtonController() => StaticState.OnReset(() => _instance = null);

    public static StorageButtonController? Instance => _instance is { IsDestroyed: false } i ? i : null;

    protected override void Awake() => _instance ??= this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void ShowSaveItemAnimation()
    {
    }
}
