using Game.Tests.Support;
using Brewnix;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.Shell;
using Brewnix.State;
using Brewnix.VeradezOdoz;
using Brewnix.WeeklyEvents;
using Engine.Core;
using Engine.Serialization;
using Platform.Store;
using Quorvanta.Save.Runtime;
using TestSupport;

namespace Game.Tests.Events;

/// <summary>
/// The pass and the weekly event through the real scenes, as a player meets them: a level-8 save started on a
/// Tuesday; a pass row claimed and the pass bought in the store; the week's easy order completed through its
/// card in the orders line; a restart; and a start a month later, whose last-month gift pays what was left.
/// </summary>
public sealed class PassAndWeeklyScenarioTests
{
    private static readonly DateTimeOffset Tuesday = new(2026, 3, 3, 10, 0, 0, TimeSpan.Zero);
    private readonly ScriptedPurchaseConfirmation _dialog = new();

    /// <summary>What an offline start logs as errors, and nothing else may.</summary>
    private static readonly string[] Offline = ["Could not resolve all Firebase dependencies", "Cannot resolve to signed in user because Firebase is not available."];

    /// <summary>One offline run of the app at <paramref name="now"/> (on the data folder of an earlier run when given), playing <paramref name="play"/> with its log checked.</summary>
    private void Run(DateTimeOffset now, string? dataPath, Action<HeadlessGame> play)
    {
        using var game = OfflineStart.Create(dataPath, now);
        ScenarioLog.Run(_ =>
        {
            StoreServices.Store = new LocalStore(LocalStorePrices.LoadShipped(), new LocalStoreSettings { Confirmation = _dialog });
            if (dataPath == null)
            {
                var user = UserStateDto.Default;
                user.level = 8;
                user.lastRewardedLevel = 8;
                user.energy = 100;
                new StateReference<UserStateDto>(SaveManager.USER_STATE_KEY, () => user).Save();
            }
            TutorialSteps.SaveFinishedRecord();
            BrewnixGame.Start();
            game.StepUntilWithWorkers(() => SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName && LevelDescriptionControllerScript.Instance is { IsInitialized: true },
                TimeSpan.FromSeconds(20));
            game.StepUntil(() => !Quorvanta.Utils.Runtime.SceneManagerHelper.SceneChangeInProgress, 300, because: "the scene change ends");
            game.StepSeconds(1);
            play(game);
        }, Offline);
    }

    private static GameState State => SaveManager.Instance!.gameState!;

    private static UserStateDto User => State.userState!;

    private static void Put(string id)
    {
        var cell = LevelDescriptionControllerScript.Instance!.GetEmptyHolders()[^1];
        ItemsFactoryControllerScript.Instance!.AddGameboardItemConfigToHolder(null, new GameboardItemDto(id), cell);
    }

    // Serves what the complete-orders popup presents until it has presented the weekly card; returns the board items the card consumed.
    private static List<GameboardItemComponent> ServeTheWeeklyCard(HeadlessGame game)
    {
        var popup = BrewnixCompleteOrdersPopup.Instance!;
        for (var served = 0; served < 8; served++)
        {
            game.StepUntil(() => popup.IsCollectAvailable, 900, because: "an order is presented");
            var card = popup.CurrentReadyOrder as WeeklyEventsOrderInLineController;
            var consumed = card == null ? [] : card.ReservedForFirstItem.Concat(card.ReservedForSecondItem).ToList();
            popup.CollectFullScreenClicked();
            game.StepSeconds(2.5);
            if (card != null) return consumed;
        }
        throw new InvalidOperationException("The weekly card was never presented.");
    }

    // The player answers the popups the launch queued before the gift (serving every ready order, closing the others).
    private static void PlayThroughPopupsUntil(HeadlessGame game, Func<bool> done)
    {
        var manager = Quorvanta.UI.Runtime.PopupManagerController.Instance!;
        for (var i = 0; i < 200 && !done(); i++)
        {
            switch (manager.CurrentlyShownPopup)
            {
                case BrewnixCompleteOrdersPopup { IsCollectAvailable: true } orders:
                    orders.CollectFullScreenClicked();
                    break;
                case BrewnixCompleteOrdersPopup or VeradezOdozClaimLastMonthPopup or null:
                    break;
                case { } other:
                    other.ClosePopup();
                    break;
            }
            game.StepSeconds(0.5);
        }
        Assert.True(done(), "the popups before the gift were answered and the gift opened");
    }

    [Fact]
    public void A_pass_row_and_the_pass_bought_a_weekly_order_served_kept_over_a_restart_and_the_rest_paid_a_month_later()
    {
        var (kept, pass, week, gems) = ("", "", "", 0);
        Run(Tuesday, null, game =>
        {
            var controller = VeradezOdozController.Instance!;
            Assert.Equal((new DateTime(2026, 3, 1), new DateTime(2026, 4, 1)), (State.veradezOdozStateDto!.startDate, State.veradezOdozStateDto.endDate));
            Assert.Equal((new DateTime(2026, 3, 3), new DateTime(2026, 3, 10)), (State.weeklyEventsState!.startDate, State.weeklyEventsState.endDate));

            // The pass popup from its bottom-bar button; its first row's free reward claimed.
            BottomBar.Instance!.Find<VeradezOdozButtonController>()!.OnButtonPressed();
            game.StepSeconds(0.6);
            var popup = VeradezOdozPopup.Instance!;
            Assert.True(popup.IsShowing);
            var coins = User.coins;
            popup.Rows.First().ClaimFreeReward();
            game.StepSeconds(3);
            Assert.Equal([0], State.veradezOdozStateDto.claimedFree);
            Assert.Equal(coins + controller.PassLevels[0].FreeCount, User.coins);

            // Bought in the store: the paid track opens and the energy cap rises.
            var cap = BalanceControllerScript.Instance!.MaxEnergyCount;
            popup.ActivatePassClicked();
            game.StepUntil(() => State.veradezOdozStateDto.isPaid, 600, because: "the store grants the pass");
            Assert.Equal(["gpass_monthly"], _dialog.Asked);
            Assert.Equal(cap + controller.VeradezOdozConfig.maxEnergy, BalanceControllerScript.Instance.MaxEnergyCount);
            popup.CloseBtnClicked();
            game.StepSeconds(0.5);

            // The week's easy order: its items on the board, the card served through the complete-orders popup.
            var weekly = WeeklyEventsPopupController.Instance!;
            var easy = weekly.EasyOrderConfig!;
            for (var i = 0; i < easy.orderItemIds.Length; i++)
                for (var n = 0; n < easy.Quantity(i) + 1; n++) Put(easy.orderItemIds[i]);
            coins = User.coins;
            var consumed = ServeTheWeeklyCard(game);
            Assert.Equal(easy.orderItemsQuantity.Sum(), consumed.Count);
            Assert.All(consumed, item => Assert.True(item.IsDestroyed));
            Assert.True(User.coins >= coins + easy.coinsReward);
            Assert.Equal((1, easy.eventPointsReward, 1), (State.weeklyEventsState.currentLevel, State.weeklyEventsState.currentPoints, State.weeklyEventsState.easyCurrent));

            SaveManager.Instance!.SaveAllStates();
            pass = Records.Serialize(State.veradezOdozStateDto);
            week = Records.Serialize(State.weeklyEventsState);
            kept = game.KeepDataFolder();
        });

        Run(Tuesday.AddHours(2), kept, restarted =>
        {
            Assert.Equal(pass, Records.Serialize(State.veradezOdozStateDto));
            Assert.Equal(week, Records.Serialize(State.weeklyEventsState));
            gems = User.gems;
            SaveManager.Instance!.SaveAllStates();
            kept = restarted.KeepDataFolder();
        });

        // A month later the ended month's unclaimed rows (the first row's paid reward) come in the gift at launch.
        Run(Tuesday.AddMonths(1).AddDays(4), kept, later =>
        {
            Assert.Contains(VeradezOdozClaimLastMonthPopup.Instance!, Quorvanta.UI.Runtime.PopupManagerController.Instance!.PopupQueue);
            PlayThroughPopupsUntil(later, () => State.veradezOdozStateDto!.startDate == new DateTime(2026, 4, 1));
            Assert.Empty(VeradezOdozController.Instance!.LastMonthRewards);
            var row = VeradezOdozController.Instance!.PassLevels[0];
            Assert.Equal("gems", row.PaidReward);
            Assert.Equal([("gems", row.PaidCount)], VeradezOdozClaimLastMonthPopup.Instance!.GeneratedItems!.Select(r => (r.InventoryIdentifier, r.Quantity)));
            Assert.True(User.gems >= gems + row.PaidCount);
            Assert.Equal((0, false, new DateTime(2026, 5, 1)), (State.veradezOdozStateDto!.currentLevel, State.veradezOdozStateDto.isPaid, State.veradezOdozStateDto.endDate));
            Assert.Equal(new DateTime(2026, 4, 7), State.weeklyEventsState!.startDate);
        });
    }
}
