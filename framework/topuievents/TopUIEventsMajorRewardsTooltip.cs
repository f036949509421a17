using Engine.Core;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>The bubble that shows the rewards of an event's last levels, in the event's header colours.</summary>
public class TopUIEventsMajorRewardsTooltip : Tooltip
{
    public Transform? _rewardRoot;
    public DynamicElement _tooltipElement = new();
    public DynamicElement _gradientTopElement = new();
    public DynamicElement _gradientBottomElement = new();
    public Prefab? _rewardPrefab;

    private readonly List<InventoryItemAndQuantityViewBase> _rewardViews = new();

    public IReadOnlyList<InventoryItemAndQuantityViewBase> RewardViews => _rewardViews;

    /// <summary>The body and top gradient take the first colour, the bottom gradient the last; one view per reward.</summary>
    public void ShowMajorRewards(IReadOnlyList<InventoryTransaction> majorRewards, IReadOnlyList<Color> tooltipColors)
    {
        ArgumentNullException.ThrowIfNull(majorRewards);
        var first = tooltipColors is { Count: > 0 } ? tooltipColors[0] : Color.White;
        var last = tooltipColors is { Count: > 0 } ? tooltipColors[^1] : Color.White;
        _tooltipElement?.SetColor(first);
        _gradientTopElement?.SetColor(first);
        _gradientBottomElement?.SetColor(last);
        if (_rewardPrefab == null || _rewardRoot == null) return;
        foreach (var reward in majorRewards)
        {
            var view = SceneObject.Instantiate<InventoryItemAndQuantityViewBase>(_rewardPrefab, _rewardRoot.SceneObject);
            view.Initialize(reward.InventoryIdentifier, reward.Quantity, false);
            view.SetRewardColorScheme(first);
            _rewardViews.Add(view);
        }
    }
}
