using System.Numerics;
using Brewnix.Gameboard;
using Brewnix.Shell;
using Brewnix.State;
using Brewnix.TopUIEvents;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.Features.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.TopUIEvents.Runtime;

namespace Brewnix.App.TopUIEvents;

/// <summary>
/// The top-bar events on the real board, on the shipped seed and this machine's clock (through the loopback time
/// server): a level-8 player two levels into the event of the day merges a few times, the currency flies to the
/// floating panel under the top bar and its bar fills; then the panel's tap opens the event popup with its
/// instruction panels and the grand-prizes tooltip. Opened with <c>--scene topui-event</c>; a screenshot after
/// about 170 frames shows the panel, after 265 the popup with the tooltip (shown for four seconds).
/// </summary>
internal static class TopUIEventScene
{
    public const string Name = "topui-event";

    public static void Start() => BoardShowcase.Start<TopUIEventShowcase>("TopUIEventShowcase");
}

/// <summary>Once the event runs: puts the player two levels in, plays four merges, then opens the event popup.</summary>
internal sealed class TopUIEventShowcase : SceneBehaviour
{
    private int _frame;
    private int _eventFrame = -1;

    protected override void Start()
    {
        _ = FirebaseResolver.CheckAndFixFirebaseDependencies();
        _ = FirebaseResolver.TryResolveToSignedInUserAsync();
    }

    protected override void Update()
    {
        _frame++;
        if (!FeatureControllerBase.TryGetFeatureController<TopUIEventsController>(out var controller)
            || controller!.CurrentEventState is not { } entry || LevelDescriptionControllerScript.Instance is not { IsInitialized: true } board)
            return;
        if (_eventFrame < 0)
        {
            _eventFrame = _frame;
            // The ready order's popup and the launch's popups go for good, so the event stays in view.
            BoardShowcase.DropServingPopup();
            BoardShowcase.SkipLaunchPopups();
            var need = controller.CurrentEventConfiguration!.GetXpForNextLevel(2) ?? 10;
            entry.SetProgress(need / 4, 2);
            entry.SetUnclaimedIndex(2);
            SceneObject.FindFirstObjectOfType<TopUIEventsFloatingPanel>()?.OnCurrentEventChanged(entry);
        }
        var since = _frame - _eventFrame;
        if (since is 20 or 32 or 44 or 56) Merge(board, since / 12);
        if (_frame >= 230 && since > 120 && TopUIEventsPopup.Instance is { _content.ActiveSelf: false })
            SceneObject.FindFirstObjectOfType<TopUIEventsFloatingPanel>()?.OpenPopup();
    }

    // A merge report from a cell of the board, as the drop of a level-6 item does.
    private static void Merge(LevelDescriptionControllerScript board, int index)
    {
        var cells = board.mergeHolders;
        var cell = cells[(index * 11 + 17) % cells.Length];
        var screen = cell != null && Camera2D.Main is { } camera ? camera.WorldToScreenPoint(cell.Transform.Position) : new Vector2(270, 600);
        new BrewnixTopUIEventActionProcessor().ProcessEventAction(BrewnixTopUIEventActionCategory.MERGE, 6, 1, screen);
    }
}
