using Brewnix.Collections;
using Quorvanta.Collections.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>The card albums' button: open from the collections' level; a press shows the collections popup.</summary>
public sealed class CollectionsButtonController : BottomButtonControllerBase
{
    protected override string GetButtonLockText() =>
        CollectionsController.Find() is { } collections ? GetButtonLockTextForLevel(collections.RequiredLevelToUnlock) : base.GetButtonLockText();

    public override bool IsButtonLocked() => CollectionsController.Find() is not { IsFeatureUnlocked: true };

    public override void OnButtonPressed()
    {
        BottomBarScenes.PlayPressSound();
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(CollectionsPopup.Instance, true);
    }
}
