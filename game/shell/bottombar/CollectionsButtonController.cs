using Brewnix.Collections;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>The card albums' button: open from the collections' level; a press shows the collections popup.</summary>
public sealed class CollectionsButtonController : BottomButtonControllerBase
{
    protected override string GetButtonLockText() =>
        CollectionsController.Instance is { } collections ? GetButtonLockTextForLevel(collections.requiredLevelToUnlock) : base.GetButtonLockText();

    public override bool IsButtonLocked() => CollectionsController.Instance is not { IsFeatureUnlocked: true };

    public override void OnButtonPressed()
    {
        BottomBarScenes.PlayPressSound();
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(CollectionsPopup.Instance, true);
    }
}
