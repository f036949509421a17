using Brewnix.Gameboard;
using Brewnix.State;
using Brewnix.WeeklyEvents;
using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.App.Events;

/// <summary>
/// The weekly order event on a scripted level-8 save whose week has run for a while (level 3, some points):
/// the board holds the items of this week's easy order and one of the hard order's, so the easy order is
/// ready; "weekly" opens the weekly popup, "weekly-line" leaves it closed to show the cards in the orders line.
/// </summary>
internal static class WeeklyScene
{
    public const string Name = "weekly";
    public const string LineName = "weekly-line";

    public static void Register(string name)
    {
        SceneManager.Register(name, _ =>
        {
            ShowcaseSave.Load(EventShowcaseSave.Level8(energy: 90, coins: 1240, gems: 38, zestcoin: 420));
            BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName).Build();
            new SceneObject("WeeklyDemo").AddComponent<WeeklyDemo>(d => d.OpenPopup = name == Name);
        });
        SceneManager.LoadScene(name);
    }
}

/// <summary>Once the board is filled: the week part-way, the orders' items on the board, then the popup.</summary>
internal sealed class WeeklyDemo : SceneBehaviour
{
    public bool OpenPopup;
    private int _step;

    // With the weekly popup open, the serving popup of the orders ready on the board would show around it; the
    // cards in the line have their own shot. The scene's services are awake by now and its first frame has not run.
    protected override void Awake()
    {
        if (OpenPopup) BoardShowcase.DropServingPopup();
    }

    protected override void Update()
    {
        if (_step > 1 || LevelDescriptionControllerScript.Instance is not { IsInitialized: true } board
            || WeeklyEventsPopupController.Instance is not { } weekly || WeeklyEventsPopupController.WeeklyEventsState is not { } week) return;
        if (_step == 0)
        {
            week.currentLevel = 3;
            week.currentPoints = 14;
            week.isInfo = true;
            var items = new List<string>();
            if (weekly.EasyOrderConfig is { } easy)
                for (var i = 0; i < easy.orderItemIds.Length; i++) items.AddRange(Enumerable.Repeat(easy.orderItemIds[i], easy.Quantity(i)));
            if (weekly.HardOrderConfig is { orderItemIds.Length: > 0 } hard) items.Add(hard.orderItemIds[0]);
            var empty = board.GetEmptyHolders();
            for (var i = 0; i < items.Count && i < empty.Count; i++)
                ItemsFactoryControllerScript.Instance!.AddGameboardItemConfigToHolder(null, new GameboardItemDto(items[i]), empty[empty.Count - 1 - i]);
            weekly.SetupPopup();
            _step++;
            return;
        }
        if (OpenPopup) PopupManagerController.Instance?.ShowPopupIfNotEnqueued(weekly, true);
        _step++;
    }
}
