using Brewnix.Configs;
using Brewnix.Gameboard;
using Engine.UI;
using Quorvanta.Localization.Runtime;

namespace Brewnix.Orders;

/// <summary>
/// The card that previews the next order of a line category still hidden behind a level-locked cell: its
/// wanted items under "reach level N". It listens to nothing and never takes items.
/// </summary>
public class OrderCategoryPreviewScript : OrderControllerScript
{
    public const string ReachLevelTerm = "BRNX/Generic/ReachLevel";

    public Label? _unlockText;

    /// <summary>The locked category shown.</summary>
    public OrderCategoryUnlockInfo? Info { get; private set; }

    protected override bool ListensToBoard => false;

    public void UpdateConfig(OrderCategoryUnlockInfo info, OrderItemConfig config)
    {
        Info = info;
        orderConfig = config;
        if (_unlockText != null) _unlockText.Text = LocalizationUtils.SafeLocalizeAndFormat(ReachLevelTerm, info.UnlockLevel);
        if (avaRenderer != null) avaRenderer.Sprite = BoardArt.Picture(config.ava);
        ConfigureOrderItems(config);
    }

    public override void TryAddItemToOrder(GameboardItemComponent item)
    {
    }

    public override void TryRemoveItemFromOrder(GameboardItemComponent item)
    {
    }
}

/// <summary>A line category that a level-locked cell hides: the unblocker's current level and its unlock level.</summary>
public sealed class OrderCategoryUnlockInfo
{
    public OrderCategoryUnlockInfo(string orderCategoryId, int currentLevel, int unlockLevel)
    {
        OrderCategoryId = orderCategoryId;
        CurrentLevel = currentLevel;
        UnlockLevel = unlockLevel;
    }

    public string OrderCategoryId { get; }

    public int CurrentLevel { get; }

    public int UnlockLevel { get; }
}
