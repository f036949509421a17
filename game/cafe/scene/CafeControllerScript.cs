using System.Numerics;
using Brewnix.Gameboard;
using Brewnix.Gifts;
using Brewnix.Orders;
using Brewnix.Shell;
using Brewnix.Utils;
using Brewnix.State;
using Brewnix.Tutorial;
using Engine.Async;
using Engine.Core;
using Engine.Tweening;
using Quorvanta.Dialogue.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Cafe;

/// <summary>
/// The root of "CafeScene". At start it hands the main board's gifts and orders to the cafe's gift button
/// and orders line, builds the picture from the saved cafe state (bought looks, fog, the buy button on the
/// next item of every open zone and on every locked zone), starts the main story once no interior item is
/// left to buy, and centres the camera on the cheapest affordable option. After a purchase it moves the
/// camera on to the next item and places its button, or shows the renovated popup after a zone's last item.
/// One per scene: a second one destroys its own object.
/// </summary>
public class CafeControllerScript : SingleInstanceBehaviour<CafeControllerScript>
{
    public const string SceneName = "CafeScene";
    public const string CafeInteriorUpgradeStep = "cafe_interior_upgrade";
    public const float CameraMoveSeconds = 0.5f;

    /// <summary>The place the camera should look at next: a zone's or an item's buy holder.</summary>
    public sealed class LowestCostItem
    {
        public string? zoneId;
        public string? interiorId;
        public Transform? transform;
    }

    public Prefab? _interiorBuyButtonTemplate;
    public Prefab? _zoneBuyButtonTemplate;
    public CafeInteriorController[] interiorsItems = [];
    public CafeZoneController[] zonesItems = [];
    public HidingUiComponent[] hidingUiComponents = [];

    /// <summary>Scene setting: the main camera's follow control.</summary>
    public CafeCameraController? cameraController;

    /// <summary>Set once the start routine has run to its end.</summary>
    public bool IsStarted { get; private set; }

    protected override void Start() => StartAsync().Forget();

    private async Task StartAsync()
    {
        var save = SaveManager.Instance;
        var mainBoard = ItemsFactoryControllerScript.Instance?.MainGameboardId ?? "main";
        GiftsControllerScript.Instance?.InitGiftsConfig(mainBoard);
        if (save?.gameState is { } state)
            OrdersLineControllerScript.Instance?.InitOrdersConfig(state.ordersState, orders => state.ordersState = orders, save.SaveOrdersState);
        InitializeCafeState();
        InitializeDialogueState();
        var item = LocateLowestCostItem();
        var zoneId = item?.zoneId;
        var itemId = item?.interiorId;
        CenterOnLowestCostItem(item?.transform);

        await Frames.WaitUntil(() => TutorialControllerScript.Instance is { IsInitialized: true }, DestroyCancellationToken);
        if (TutorialControllerScript.Instance?.CurrentTutorialStep?.itemId == CafeInteriorUpgradeStep && itemId != null)
        {
            var config = CafeUnlockDataController.Instance?.GetCafeItem(zoneId ?? Configs.CafeUnlockConfigDataAsset.StartingZoneId, itemId);
            var controller = GetInteriorController(zoneId, itemId);
            var popup = CafeInteriorUpgradePopup.Instance;
            if (config != null && controller != null && popup != null)
            {
                popup.Configure(zoneId, config, controller);
                PopupManagerController.Instance?.ShowPopup(popup, true);
            }
        }
        IsStarted = true;
    }

    /// <summary>The item's controller in the starting zone (none) or in the named zone, or none.</summary>
    public CafeInteriorController? GetInteriorController(string? zoneId, string? itemId)
    {
        if (zoneId == null || zoneId == Configs.CafeUnlockConfigDataAsset.StartingZoneId)
            return interiorsItems.FirstOrDefault(item => item.Id == itemId);
        return zonesItems.FirstOrDefault(zone => zone.Id == zoneId)?.interiorsItems.FirstOrDefault(item => item.Id == itemId);
    }

    /// <summary>Builds the picture from the saved cafe state.</summary>
    public void InitializeCafeState()
    {
        var data = CafeUnlockDataController.Instance ?? throw new InvalidOperationException("CafeScene needs its CafeUnlockDataController.");
        foreach (var item in interiorsItems) item.SetupConfig(null);
        var bought = data.GetCafeItemDtosForZone(Configs.CafeUnlockConfigDataAsset.StartingZoneId);
        foreach (var record in bought)
            interiorsItems.FirstOrDefault(item => item.Id == record.id)?.CheckState(record);
        if (bought.Count < interiorsItems.Length) interiorsItems[bought.Count].ShowBuyCanvas(false);
        foreach (var zone in zonesItems) zone.CheckState(data.GetCafeUnlockDtoForZone(zone.Id));
    }

    /// <summary>Unlocks the first conversation of the main story once no interior item of an open zone is left to buy.</summary>
    public void InitializeDialogueState()
    {
        var dialogue = FeatureControllerBase.GetFeatureController<DialogueController>();
        if (dialogue == null || dialogue.IsStoryStarted(ConversationRunnerConstants.MainStoryId)) return;
        var data = CafeUnlockDataController.Instance;
        if (data == null || data.GetCurrentLowestCafeUnlockCosts().Any(cost => cost.unlockType == CafeUnlockType.Interior)) return;
        dialogue.StartUnlockingNextConversationForStory(ConversationRunnerConstants.MainStoryId, false);
    }

    /// <summary>The cheapest affordable option's place; when none is affordable the next interior item, else the cheapest zone.</summary>
    public LowestCostItem? LocateLowestCostItem()
    {
        var data = CafeUnlockDataController.Instance;
        if (data == null) return null;
        LowestCostItem? lastZone = null, lastInterior = null;
        foreach (var option in data.GetCurrentLowestCafeUnlockCosts())
        {
            LowestCostItem? found = null;
            if (option.unlockType == CafeUnlockType.Zone)
            {
                var zone = zonesItems.FirstOrDefault(z => z.Id == option.unlockableId);
                if (zone != null) found = lastZone = new LowestCostItem { zoneId = zone.Id, transform = zone.BuyHolder };
            }
            else
            {
                var item = interiorsItems.FirstOrDefault(i => i.Id == option.unlockableId);
                if (item != null) found = new LowestCostItem { interiorId = item.Id, transform = item.BuyHolder };
                foreach (var zone in zonesItems)
                {
                    var inZone = zone.interiorsItems.FirstOrDefault(i => i.Id == option.unlockableId);
                    if (inZone != null) found = new LowestCostItem { zoneId = zone.Id, interiorId = inZone.Id, transform = inZone.BuyHolder };
                }
                if (found != null) lastInterior = found;
            }
            if (data.CanAffordToUnlock(option) && found?.transform is { SceneObject.IsDestroyed: false }) return found;
        }
        return lastInterior ?? lastZone;
    }

    public Sequence GoToNextLowestCostItem()
    {
        var item = LocateLowestCostItem();
        if (item?.transform is not { SceneObject.IsDestroyed: false } target) return Tween.Sequence();
        return MoveCameraToItem(target);
    }

    public void CenterOnLowestCostItem(Transform? target)
    {
        if (target != null) SnapCameraToItem(target);
    }

    /// <summary>The camera at once on the item, and its target centred on the camera.</summary>
    public void SnapCameraToItem(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (cameraController?.Camera is not { } camera) return;
        camera.Transform.Position = target.Position;
        cameraController.CenterTargetOnCamera();
    }

    /// <summary>Moves the camera's target to the item in 0.5 s; an empty sequence when it stands there already.</summary>
    public Sequence MoveCameraToItem(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var cameraTarget = cameraController?.FirstTarget;
        var end = target.Position;
        var sequence = Tween.Sequence();
        if (cameraTarget == null || Vector2.DistanceSquared(cameraTarget.Position, end) < 1e-10f) return sequence;
        return sequence.Append(cameraTarget.DoMove(end, CameraMoveSeconds));
    }

    /// <summary>After item <paramref name="itemId"/>: the next item's button (of zone <paramref name="zoneId"/> when given), or the renovated popup after the last.</summary>
    public Sequence ShowBuyCanvas(string? itemId, string? zoneId, bool withAudio)
    {
        if (zoneId != null)
        {
            var zone = zonesItems.FirstOrDefault(z => z.Id == zoneId);
            return zone?.ShowBuyCanvas(itemId, withAudio) ?? Tween.Sequence();
        }
        return NextBuyCanvas(interiorsItems, itemId, withAudio, CafeTexts.StartingZoneName);
    }

    internal static Sequence NextBuyCanvas(CafeInteriorController[] items, string? itemId, bool withAudio, string zoneName)
    {
        var cafe = Instance ?? throw new InvalidOperationException("The next buy button needs the cafe scene.");
        var next = Array.FindIndex(items, item => item.Id == itemId) + 1;
        if (next < items.Length)
        {
            var item = items[next];
            return cafe.MoveCameraToItem(item.Transform).AppendCallback(() => item.ShowBuyCanvas(withAudio));
        }
        var popup = CafeRenovatedPopupController.Instance;
        popup?.SetupPopup(CafeTexts.Localize(zoneName));
        PopupManagerController.Instance?.ShowPopup(popup, true);
        return cafe.GoToNextLowestCostItem();
    }

    /// <summary>Every sliding panel moves in (true) or away (false) at the same time.</summary>
    public Sequence ShowHidingUi(bool show)
    {
        var sequence = Tween.Sequence();
        foreach (var panel in hidingUiComponents)
            if (!panel.IsDestroyed) sequence.Join(panel.ShowItem(show));
        return sequence;
    }
}
