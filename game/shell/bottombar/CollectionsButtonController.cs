using Brewnix.Collections;
using Quorvanta.Collections.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>The card albums' button: open from the collections' level; a press shows the collections popup.</summary>
public sealed class CollectionsButtonController : BottomButtonControllerBase
{
    protected override int? UnlockLevel => CollectionsController.Find()?.RequiredLevelToUnlock;

    public override bool IsButtonLocked() => CollectionsController.Find() is not { IsFeatureUnlocked: true };

    public override void OnButtonPressed()
    {
        BottomBarScenes.PlayPressSound();
        BottomBarScenes.ShowOnBoard(() => CollectionsPopup.Instance);
    }
}
