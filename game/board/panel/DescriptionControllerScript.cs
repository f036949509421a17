using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>Stand-in until the selected-item panel is built: remembers the item it would show.</summary>
public class DescriptionControllerScript : SceneBehaviour
{
    private static DescriptionControllerScript? _instance;

    static DescriptionControllerScript() => StaticState.OnReset(() => _instance = null);

    public static DescriptionControllerScript? Instance => _instance is { IsDestroyed: false } i ? i : null;

    public GameboardItemComponent? ShownItem { get; private set; }

    protected override void Awake() => _instance ??= this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void ShowDescription(GameboardItemComponent? item) => ShownItem = item;

    public void HideDescription() => ShownItem = null;
}
