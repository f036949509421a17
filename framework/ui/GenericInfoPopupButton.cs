using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;

namespace Quorvanta.UI.Runtime;

/// <summary>A button (an "i" next to a feature) that opens one page of the shared info popup.</summary>
public sealed class GenericInfoPopupButton : SceneBehaviour
{
    public string _infoPopupConfigurationId = "";
    public Button? _button;

    protected override void Start() => _button?.OnClick.AddListener(OnClick);

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(OnClick);

    public void OnClick() => ShowInfoOverPopups(true);

    /// <summary>Ok sound, the page chosen, and the info popup queued (over other popups when allowed).</summary>
    public void ShowInfoOverPopups(bool allowShowOverPopups)
    {
        var info = PrepareInfoPopup();
        if (info == null) return;
        PopupManagerController.Instance?.ShowPopup(info, allowShowOverPopups);
    }

    /// <summary>
    /// Ok sound and the page chosen; then, with <paramref name="showAtFrontOfPopupQueue"/>, queued right
    /// after the current popup (a plain normal-queue show when none shows), otherwise queued over other
    /// popups unless it already waits or shows.
    /// </summary>
    public void ShowInfo(bool showAtFrontOfPopupQueue)
    {
        var info = PrepareInfoPopup();
        var manager = PopupManagerController.Instance;
        if (info == null || manager == null) return;
        if (showAtFrontOfPopupQueue) manager.ShowPopupAfter(info, manager.CurrentlyShownPopup, false);
        else manager.ShowPopupIfNotEnqueued(info, true);
    }

    private GenericInfoPopupController? PrepareInfoPopup()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        var info = GenericInfoPopupController.Instance;
        if (info == null)
        {
            Logger.Log("GenericInfoPopupButton: no info popup to show " + _infoPopupConfigurationId + ".", LogLevel.Warning);
            return null;
        }
        info.Configure(_infoPopupConfigurationId);
        return info;
    }
}
