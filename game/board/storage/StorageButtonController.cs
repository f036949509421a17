using Brewnix.LifetimeStatistics;
using Brewnix.Tutorial;
using Engine.Core;
using Engine.Tweening;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The storage bag on the bottom bar: shown exactly while storage is available (checked again whenever
/// the player gains a level), it opens the storage popup and wiggles when an item was dropped into it.
/// The drop itself is caught by its <see cref="StorageTrigger"/>.
/// </summary>
public class StorageButtonController : SingleInstanceBehaviour<StorageButtonController>
{
    public const string StorageButtonTutorialStep = "storage_btn";

    public SceneObject? storageImage;
    public Transform? bagImage;

    /// <summary>The world trigger over the bag that catches dropped items; removed with the button.</summary>
    public SceneObject? dropZone;

    private string _gainLevelsId = "";
    private bool _subscribed;
    private Sequence? _wiggle;

    public bool IsShown => storageImage is { ActiveSelf: true };

    protected override void Start()
    {
        if (IsDuplicate) return;
        _gainLevelsId = LifetimeStatisticsController.MakeLifetimeStatisticId(GameActionIdentifier.GainLevels, null, null);
        UpdateButtonState();
        LifetimeStatisticsController.Instance.LifetimeStatisticsUpdatedEvent += OnStatisticChanged;
        _subscribed = true;
    }

    protected override void DestroyInstance()
    {
        if (_subscribed) LifetimeStatisticsController.Instance.LifetimeStatisticsUpdatedEvent -= OnStatisticChanged;
        _wiggle?.Kill();
        if (SceneObject.IsAlive(dropZone)) SceneObject.Destroy(dropZone!);
    }

    private void OnStatisticChanged(ReportedLifetimeStatisticsChange change)
    {
        if (string.Equals(change.GameActionId, _gainLevelsId, StringComparison.Ordinal)) UpdateButtonState();
    }

    public void UpdateButtonState()
    {
        if (StoragePopupController.Instance?.IsStorageAvailable ?? false) ShowButton();
        else HideButton();
    }

    public void ShowButton() => storageImage?.SetActive(true);

    public void HideButton() => storageImage?.SetActive(false);

    public void StorageButtonClick()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        _ = TutorialControllerScript.Instance?.TryCompleteStep(StorageButtonTutorialStep, true);
        if (StoragePopupController.Instance is { } popup) PopupManagerController.Instance?.ShowPopupIfNotEnqueued(popup, true);
    }

    /// <summary>The bag rocks ±10 degrees about its rest angle after an item was stored.</summary>
    public void ShowSaveItemAnimation()
    {
        if (bagImage == null) return;
        _wiggle?.Kill(complete: true);
        var rest = Transform.LocalRotation;
        _wiggle = Tween.Sequence()
            .Append(bagImage.DoLocalRotate(rest + 10f, 0.1f))
            .Append(bagImage.DoLocalRotate(rest - 10f, 0.2f))
            .Append(bagImage.DoLocalRotate(rest + 10f, 0.2f))
            .Append(bagImage.DoLocalRotate(rest - 10f, 0.2f))
            .Append(bagImage.DoLocalRotate(rest, 0.1f))
            .SetLink(SceneObject);
    }
}
