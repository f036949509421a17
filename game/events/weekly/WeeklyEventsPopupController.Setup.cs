using System.Globalization;
using Brewnix.Gameboard;
using Engine.Localization;
using Engine.UI;

namespace Brewnix.WeeklyEvents;

/// <summary>Filling the popup, handing the orders out and reserving board items for them.</summary>
public partial class WeeklyEventsPopupController
{
    /// <summary>
    /// Starts a week when due and fills the popup: the theme, the level, the points bar, the next reward and
    /// both orders (in the popup and in the orders line), whose reservations are then rebuilt from the board.
    /// Nothing while the flag is off or before the item catalogue exists; without a theme the popup closes.
    /// </summary>
    public void SetupPopup()
    {
        if (!IsFeatureEnabled || ItemsFactoryControllerScript.Instance == null) return;
        ResetStateIfNeeded();
        var theme = CurrentConfig;
        var state = WeeklyEventsState;
        if (theme == null || state == null)
        {
            if (IsShowing) ClosePopup();
            return;
        }
        SetTheme(avatarImage, theme.avatarSprite, null);
        SetTheme(progressFillImage, theme.progressFillSprite, theme.themeColor);
        SetTheme(eventProgressImage, theme.eventProgressSprite, null);
        SetTheme(timerBackgroundImage, theme.timerBackgroundSprite, theme.themeColor);
        if (eventNameTxt != null) eventNameTxt.Text = LocalizationManager.TryGetTranslation(theme.eventName, out var name) ? name : theme.eventName;

        if (!IsProgressAnimating)
        {
            if (currentLevelTxt != null)
            {
                currentLevelTxt.Text = LevelText(state.currentLevel).ToString(CultureInfo.InvariantCulture);
                WeeklyEventsBaseOrderItemController.ApplyTextMaterial(currentLevelTxt, theme);
            }
            SetupProgress();
        }
        SetupNextReward(state);
        HandOutOrders(theme);
        if (order1 != null) FindItemsForOrder(order1);
        if (order2 != null) FindItemsForOrder(order2);
    }

    /// <summary>The level as the popup shows it: one less at the last rewarded level.</summary>
    public int LevelText(int level) => level == (eventConfigs?.rewardsForLevel?.Length ?? -1) ? level - 1 : level;

    /// <summary>
    /// The points bar: full with the last requirement twice at the last level (the complete panel instead of
    /// the reward), otherwise the points toward the next level.
    /// </summary>
    public void SetupProgress()
    {
        var state = WeeklyEventsState;
        var points = eventConfigs?.pointsForLevel ?? [];
        if (state == null || points.Length == 0) return;
        var last = state.currentLevel >= points.Length;
        int shown, needed;
        if (last) shown = needed = points[^1];
        else
        {
            shown = state.currentPoints;
            needed = points[Math.Max(0, state.currentLevel)];
        }
        if (progressTxt != null) progressTxt.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", shown, needed);
        if (progressSlider != null) progressSlider.FillAmount = last ? 1f : needed > 0 ? (float)shown / needed : 1f;
        completePanel?.SetActive(last);
        rewardPanel?.SetActive(!last);
    }

    // The next level's reward while there is one: Zestgold, then Zestcoin, then items, a later line overwriting an earlier.
    private void SetupNextReward(WeeklyEventsStateDto state)
    {
        var rewards = eventConfigs?.rewardsForLevel ?? [];
        if (state.currentLevel < 0 || state.currentLevel >= rewards.Length || rewards[state.currentLevel] is not { } reward) return;
        if (reward.Cash > 0) SetupRewardItem(cashIcon, reward.Cash);
        if (reward.ZestCoin > 0) SetupRewardItem(zestcoinIcon, reward.ZestCoin);
        if (reward.ItemIds.Count > 0)
            SetupRewardItem(BoardArt.Picture(ItemsFactoryControllerScript.Instance?.GetMergeItemById(reward.ItemIds[0])?.sprite), reward.ItemIds.Count);
    }

    public void SetupRewardItem(Engine.Rendering.Sprite? sprite, int amount)
    {
        if (rewardImage != null) rewardImage.Sprite = sprite;
        if (rewardCountTxt != null) rewardCountTxt.Text = "x" + amount.ToString(CultureInfo.InvariantCulture);
    }

    // The easy order to the popup's first view and the line's first card, the hard one to the second of each.
    private void HandOutOrders(WeeklyEventsEventConfig theme)
    {
        Action play = ClosePopup;
        Action easyComplete = () => CompleteFromList("Easy", false);
        Action hardComplete = () => CompleteFromList("Hard", true);
        foreach (var view in new[] { order1, order2 })
            if (view != null) view.eventProgressIcon = theme.eventRewardPointSprite;
        var line = WeeklyEventsLineControllerScript.Instance;
        if (EasyOrderConfig is { } easy)
        {
            order1?.SetupConfig(theme, easy, play, easyComplete);
            line?.AddOrder1(theme, easy, play, easyComplete);
        }
        if (HardOrderConfig is { } hard)
        {
            order2?.SetupConfig(theme, hard, play, hardComplete);
            line?.AddOrder2(theme, hard, play, hardComplete);
        }
    }

    // The bookkeeping of this week's record and theme at the moment of the completion.
    private void CompleteFromList(string type, bool hard)
    {
        if (WeeklyEventsState is not { } state || CurrentConfig is not { } theme) return;
        if (hard) OrderCompleteAction(type, ref state.hardCurrent, theme.hardOrders);
        else OrderCompleteAction(type, ref state.easyCurrent, theme.easyOrders);
    }

    private static void SetTheme(Image? image, Engine.Rendering.Sprite? sprite, Engine.Core.Color? color)
    {
        if (image == null) return;
        if (sprite != null) image.Sprite = sprite;
        else if (color is { } tint) image.Color = tint;
    }

    // ---- reservations ----

    /// <summary>Offers a new board item to the popup's two orders and the line's two cards.</summary>
    public void TryAddItemToOrders(GameboardItemComponent item)
    {
        if (!IsFeatureEnabled || item == null || item.IsDestroyed || !item.CanBeUsedForOrders()) return;
        order1?.TryAddItemToOrder(item);
        order2?.TryAddItemToOrder(item);
        WeeklyEventsLineControllerScript.Instance?.TryAddItemToOrders(item);
    }

    /// <summary>Withdraws a board item that leaves the board from all four.</summary>
    public void TryRemoveItemFromOrders(GameboardItemComponent item)
    {
        if (!IsFeatureEnabled || item == null || item.IsDestroyed || !item.CanBeUsedForOrders()) return;
        order1?.TryRemoveItemFromOrder(item);
        order2?.TryRemoveItemFromOrder(item);
        WeeklyEventsLineControllerScript.Instance?.TryRemoveItemFromOrders(item);
    }

    /// <summary>Rebuilds one view's reservations from the board's cells, in cell order.</summary>
    public void FindItemsForOrder(WeeklyEventsBaseOrderItemController view)
    {
        if (!IsFeatureEnabled || view == null) return;
        view.ResetCheckmarks();
        var cells = LevelDescriptionControllerScript.Instance?.mergeHolders ?? [];
        foreach (var cell in cells)
            if (cell?.GameboardItem is { IsDestroyed: false } item && item.CanBeUsedForOrders()) view.TryAddItemToOrder(item);
    }
}
