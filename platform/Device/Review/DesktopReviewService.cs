using Engine.Core;

namespace Platform.Device.Review;

/// <summary>
/// The desktop has no store dialog: every flow completes without error and shows nothing (the game's own
/// star popup is all the player sees).
/// </summary>
public sealed class DesktopReviewService : ScriptedReviewService
{
    protected override void OnFlowShown() =>
        EngineConsole.Log("Review flow completed; the desktop has no store review dialog to show.");
}
