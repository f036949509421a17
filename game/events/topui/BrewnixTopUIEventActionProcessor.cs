using System.Numerics;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.UI;
using Quorvanta.Features.Runtime;
using Quorvanta.TopUIEvents.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.TopUIEvents;

/// <summary>
/// The one entry through which the merge, spawn, energy and order code reports an action to the top-bar events:
/// it records the action for the running event and, when it earned points, plays the progress sound and flies the
/// event currency from where the action happened to the floating panel, which adds the points to its bar when the
/// flight lands. An action in a scene without the panel earns nothing. Nothing is ever thrown to the caller. Callers
/// make a new processor for every report; the panel of the scene is looked up once per scene.
/// </summary>
public sealed class BrewnixTopUIEventActionProcessor
{
    /// <summary>The flying currency is a little smaller than the counters' icons, to land on the panel's coin.</summary>
    public const float FlyScale = 0.7f;

    private static bool _isInitialized;
    private static TopUIEventsFloatingPanel? _topUIEventsFloatingPanel;
    private static bool _subscribed;

    static BrewnixTopUIEventActionProcessor() => StaticState.OnReset(() =>
    {
        if (_subscribed) SceneManagerHelper.OnSceneChangeEndEvent -= ForgetPanel;
        _subscribed = false;
        ForgetPanel();
    });

    public BrewnixTopUIEventActionProcessor()
    {
        if (_subscribed) return;
        _subscribed = true;
        SceneManagerHelper.OnSceneChangeEndEvent += ForgetPanel;
    }

    /// <summary>
    /// Records the action (<paramref name="value"/> is matched against the operations' ranges, <paramref name="quantity"/>
    /// multiplies their points) and flies the points from <paramref name="eventXpFlyItemStartPosition"/>, a screen point.
    /// </summary>
    public void ProcessEventAction(string actionCategory, int value, int quantity, Vector2 eventXpFlyItemStartPosition)
    {
        try
        {
            if (!FeatureControllerBase.TryGetFeatureController<TopUIEventsController>(out var controller)) return;
            var configuration = controller!.CurrentEventConfiguration;
            var panel = FloatingPanel();
            if (configuration == null || panel == null) return;
            var result = controller.RecordEventAction(actionCategory, value, quantity);
            if (result is not { MadeProgress: true }) return;
            BrewnixSoundEffectsManager.Instance?.PlayEventProgressedSound(true);
            FlyToPanel(configuration, panel, result.ExperienceGranted, eventXpFlyItemStartPosition);
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
    }

    /// <summary>
    /// The three reports of an order turned in, in their order: the order itself, its currency reward as the value,
    /// then the same reward as the quantity earned. For the orders code, at the grant of the order's reward.
    /// </summary>
    public void ProcessOrderTurnedIn(int zestcoinReward, Vector2 orderCurrencyScreenPosition)
    {
        ProcessEventAction(BrewnixTopUIEventActionCategory.ORDER, 1, 1, orderCurrencyScreenPosition);
        ProcessEventAction(BrewnixTopUIEventActionCategory.ORDER_ZESTCOIN, zestcoinReward, 1, orderCurrencyScreenPosition);
        ProcessEventAction(BrewnixTopUIEventActionCategory.EARN_ZESTCOIN, 1, zestcoinReward, orderCurrencyScreenPosition);
    }

    /// <summary>The scene's floating panel, looked up on the first report after a scene change (none is remembered too).</summary>
    private static TopUIEventsFloatingPanel? FloatingPanel()
    {
        // A panel of a scene that has gone counts as a scene change that was not announced.
        if (_isInitialized && _topUIEventsFloatingPanel is { IsDestroyed: true }) ForgetPanel();
        if (!_isInitialized)
        {
            _isInitialized = true;
            _topUIEventsFloatingPanel = SceneObject.FindFirstObjectOfType<TopUIEventsFloatingPanel>();
        }
        return _topUIEventsFloatingPanel;
    }

    private static void ForgetPanel()
    {
        _isInitialized = false;
        _topUIEventsFloatingPanel = null;
    }

    // The currency flies on the balance bar's screen canvas; without a bar or a picture the points reach the panel at once.
    private static void FlyToPanel(RuntimeEventConfiguration configuration, TopUIEventsFloatingPanel panel, int points, Vector2 startScreen)
    {
        var icon = TopUIEventsResourceLoader.LoadSpriteForEvent(configuration.EventData.CurrencyId);
        var bar = BalanceControllerScript.Instance;
        if (icon == null || bar == null)
        {
            panel.OnEventProgressed(points);
            return;
        }
        var fly = bar.InstantiateFlyItemScreenSpace();
        fly.WithScale = new Vector2(FlyScale);
        var flyCanvas = fly.SceneObject.GetComponentInParent<Canvas>();
        var panelCanvas = panel.SceneObject.GetComponentInParent<Canvas>();
        var endScreen = panelCanvas?.CanvasWorldToScreen(panel.Transform.Position) ?? panel.Transform.Position;
        var start = flyCanvas?.ScreenToCanvasWorld(startScreen) ?? startScreen;
        var end = flyCanvas?.ScreenToCanvasWorld(endScreen) ?? endScreen;
        _ = fly.ShowFlyItem(icon, start, end, points).AppendCallback(() =>
        {
            if (!panel.IsDestroyed) panel.OnEventProgressed(points);
            if (!fly.IsDestroyed) SceneObject.Destroy(fly.SceneObject);
        });
    }
}
