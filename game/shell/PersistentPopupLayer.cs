using Brewnix.Gameboard;
using Brewnix.Startup;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// The popup canvas that lives for the whole run: the popup manager with the game's initializer and gate,
/// the generic error popup, the update popup (queued by the preloader, shown in the first game scene) and
/// the time loader. Scene popups queue into the same manager.
/// </summary>
public static class PersistentPopupLayer
{
    public const string Name = "PopupLayer";

    /// <summary>Above the scenes' own canvases, below the scene-change overlay.</summary>
    public const int SortingOrder = 600;

    public static PopupManagerController Create(BrewnixCascadeLevelRewardProcessor? itemBurstRewardProcessor = null)
    {
        var canvas = Ui.Canvas(Name, SortingOrder);
        var root = canvas.SceneObject;
        root.AddComponent<DontDestroyOnLoadComponent>();
        var error = GenericErrorPopupController.Create(root);
        UpdateAppPopupController.Create(root);
        TimeLoaderPopup.Create(root);
        Quorvanta.Remediation.Runtime.RemediationRewardsPopup.Create(root);
        Quorvanta.Ratings.Runtime.RateAppPopup.Create(root);
        return root.AddComponent<PopupManagerController>(m =>
        {
            m._initializer = new BrewnixPopupManagerInitializer();
            m._canShowPopupsChecker = new BrewnixPopupManagerCanShowPopupsChecker { _itemBurstRewardProcessor = itemBurstRewardProcessor };
            m._genericErrorPopup = error;
        });
    }
}
