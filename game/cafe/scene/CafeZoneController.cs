using System.Collections;
using Brewnix.Configs;
using Brewnix.State;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Cafe;

/// <summary>
/// A cafe zone other than the starting one: covered by fog with its zone button while locked; opening it
/// saves it, fades the fog out linearly over <see cref="_hideTime"/>, and 1.5 s later slides the panels
/// back in, resumes the popup queue and offers the zone's first item.
/// </summary>
public class CafeZoneController : SceneBehaviour, IControllerWithBuyHolder
{
    public const float OpenWaitSeconds = 1.5f;

    public CafeUnlockConfigDataAsset? _config;
    public SceneObject? buyHolder;
    public SceneObject? fog;
    public CafeInteriorController[] interiorsItems = [];
    public SpriteRenderer[] fogClouds = [];

    protected CafeZoneUnlockController? _buyCanvas;
    protected float _hideTimeProgress;
    public float _hideTime = 1.5f;

    public CafeUnlockConfigDataAsset Config => _config ?? throw new InvalidOperationException("CafeZoneController " + Name + " has no config.");

    public int Cost => Config.coinsCount;

    public Economy.UniversalRewardConfigNS Reward => Config.reward;

    public string Id => Config.zoneId;

    public Transform BuyHolder => (buyHolder ?? SceneObject).Transform;

    public CafeZoneUnlockController? BuyCanvas => _buyCanvas is { IsDestroyed: false } button ? button : null;

    /// <summary>Locked (no record): fog and zone button. Open: no fog, bought items shown, the next item offered.</summary>
    public void CheckState(CafeUnlockDto? record)
    {
        foreach (var item in interiorsItems) item.SetupConfig(Id);
        if (record == null)
        {
            fog?.SetActive(true);
            ShowUnlockCanvas();
            return;
        }
        fog?.SetActive(false);
        var bought = record.cafeItems ?? new List<CafeInteriorDto>();
        foreach (var dto in bought)
            interiorsItems.FirstOrDefault(item => item.Id == dto.id)?.CheckState(dto);
        if (bought.Count < interiorsItems.Length) interiorsItems[bought.Count].ShowBuyCanvas(false);
    }

    public void ShowUnlockCanvas()
    {
        var template = CafeControllerScript.Instance?._zoneBuyButtonTemplate;
        if (template == null)
        {
            Logger.Log("CafeZoneController.ShowUnlockCanvas: there is no zone buy-button template for " + Id + ".", LogLevel.Error);
            return;
        }
        var copy = SceneObject.Instantiate(template, buyHolder ?? SceneObject);
        var button = copy.GetComponent<CafeZoneUnlockController>()
            ?? throw new InvalidOperationException("The zone buy-button template makes no CafeZoneUnlockController.");
        button.unlockableController = this;
        button.SetupItem(Config);
        _buyCanvas = button;
    }

    /// <summary>After item <paramref name="itemId"/> of this zone: the camera to the next item and its button, or the renovated popup after the last.</summary>
    public Sequence ShowBuyCanvas(string? itemId, bool withAudio) =>
        CafeControllerScript.NextBuyCanvas(interiorsItems, itemId, withAudio, Config.itemName);

    /// <summary>Opens the zone: saved, counted, its button gone, the fog fading; then the panels, the popup queue and the first item.</summary>
    public void UnlockItem()
    {
        var state = SaveManager.Instance?.gameState?.cafeState ?? throw new InvalidOperationException("There is no saved cafe state.");
        (state.unlockItems ??= new List<CafeUnlockDto>()).Add(new CafeUnlockDto { id = Id, cafeItems = new List<CafeInteriorDto>() });
        SaveManager.Instance!.SaveCafeState();
        LifetimeStatistics.LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(LifetimeStatistics.GameActionIdentifier.OpenCafeAreas, 1);
        if (BuyCanvas is { } button) SceneObject.Destroy(button.SceneObject);
        _buyCanvas = null;
        StartRoutine(HideFog());
        Tween.Sequence()
            .AppendInterval(OpenWaitSeconds)
            .AppendCallback(() => CafeControllerScript.Instance?.ShowHidingUi(true))
            .AppendInterval(Brewnix.Utils.HidingUiComponent.SlideSeconds)
            .AppendCallback(() =>
            {
                PopupManagerController.Instance?.PausePopupQueue(false);
                if (interiorsItems.Length > 0) interiorsItems[0].ShowBuyCanvas(true);
            })
            .SetLink(SceneObject);
    }

    /// <summary>Fades every fog cloud linearly to transparent over <see cref="_hideTime"/>, then switches the fog off.</summary>
    public IEnumerator HideFog()
    {
        while (_hideTimeProgress < _hideTime)
        {
            _hideTimeProgress += GameTime.DeltaTime;
            var alpha = Math.Max(0f, (_hideTime - _hideTimeProgress) / _hideTime);
            foreach (var cloud in fogClouds)
                if (!cloud.IsDestroyed) cloud.Alpha = alpha;
            yield return null;
        }
        fog?.SetActive(false);
    }
}
