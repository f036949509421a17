using System.Numerics;
using System.Text.Json.Serialization;
using Brewnix.Economy;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Quorvanta.Audio.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// A cascade threshold that pays one currency, drawn by weight among the unlocked entries: as a pickup
/// placed next to the merged cell when the entry prefers the board and there is room, else flown from the
/// cell to its counter and paid when the flight lands (at once without a cell). The amount is paid exactly
/// once even when the flight is cut short.
/// </summary>
public class CascadeCurrencyRewardProcessor : BrewnixCascadeLevelRewardProcessor
{
    public CascadeCurrencyRewardConfig[] _rewardConfigs = [];
    public float _currencyRewardAnimationDelay = 0.5f;
    public float _currencyRewardScaleInDuration = 0.3f;
    public Ease _currencyRewardScaleInEase = Ease.OutBack;
    public string _flyItemScaleInSound = "";
    [JsonIgnore] public AudioClipConfig? _flyItemScaleInAudioClipConfig;

    private readonly List<CascadeCurrencyRewardConfig> _unlocked = new();

    public override void ResolveAssets(IReadOnlyDictionary<string, BrewnixCascadeLevelRewardProcessor> processors)
    {
        base.ResolveAssets(processors);
        _flyItemScaleInAudioClipConfig ??= LoadSound(_flyItemScaleInSound);
    }

    public override async Task HandleRewardInternal(string mergedItemSequenceId, int mergedToItemLevel, int consecutiveMergesPerformed,
        Dictionary<string, object> rewardArgs)
    {
        TryGetMergeHolder(rewardArgs, out var cell);
        var reward = GetCurrencyReward();
        if (reward == null)
        {
            Logger.Log("CascadeCurrencyRewardProcessor.HandleReward: reward is null.", LogLevel.Error);
            return;
        }
        if (!reward.PrioritizeAsGameboardItem)
        {
            await GrantAndAnimateCurrencyReward(reward.CurrencyItemId, reward.CurrencyGrantedDirectlyToBalanceQuantity, cell);
            return;
        }
        var id = reward.CurrencyGameboardItemId;
        var template = ItemsFactoryControllerScript.Instance?.GetMergeItemById(id);
        if (template == null)
        {
            Logger.Log("CascadeCurrencyRewardProcessor.HandleReward: gameboardItem is null for " + id + ".", LogLevel.Error);
            return;
        }
        if (template.currencyConfig == null || CurrencyItemController.InventoryIdOf(template.gameboardItemConfig.type) is not { } currencyId)
        {
            Logger.Log("CascadeCurrencyRewardProcessor.HandleReward: currencyItemController is null for " + id + ".", LogLevel.Error);
            return;
        }
        var record = template.gameboardItemConfig.itemDto ?? new Brewnix.State.GameboardItemDto(id);
        if (SpawnItemControllerScript.TrySpawnItem(cell, null, record, SpawnItemControllerScript.PlayDefaultSpawnItemAnimation, out var landing))
        {
            if (landing != null) await landing.AsTask(cancelOnKill: false);
            return;
        }
        await GrantAndAnimateCurrencyReward(currencyId, template.currencyConfig.count, cell);
    }

    /// <summary>One entry drawn by weight among those whose item is unlocked; none (with an error) when none is.</summary>
    public CascadeCurrencyRewardConfig? GetCurrencyReward()
    {
        _unlocked.Clear();
        foreach (var config in _rewardConfigs)
        {
            if (config == null) continue;
            var id = config.PrioritizeAsGameboardItem ? config.CurrencyGameboardItemId : config.CurrencyItemId;
            if (InventoryRegistrar.IsItemUnlocked(id)) _unlocked.Add(config);
        }
        if (_unlocked.Count == 0)
        {
            Logger.Log("CascadeCurrencyRewardProcessor.GetCurrencyReward: no unlocked rewards.", LogLevel.Error);
            return null;
        }
        return _unlocked.GetWeightedRandom();
    }

    /// <summary>
    /// Flies the amount from above the merged cell to its counter and pays it when the flight ends; without
    /// a cell it pays at once.
    /// </summary>
    public async Task GrantAndAnimateCurrencyReward(string currencyId, int quantity, MergeHolderControllerScript? cell)
    {
        FlyItemController? view = null;
        var flight = cell != null ? Fly(currencyId, quantity, cell, out view) : null;
        if (flight == null)
        {
            await InventoryRegistrar.Transact([new InventoryTransaction(currencyId, quantity)]);
            return;
        }
        var paid = new TaskCompletionSource<Task>(TaskCreationOptions.RunContinuationsAsynchronously);
        PendingCredit.Start(() =>
        {
            if (view != null && SceneObject.IsAlive(view.SceneObject)) SceneObject.Destroy(view.SceneObject);
            paid.TrySetResult(InventoryRegistrar.Transact([new InventoryTransaction(currencyId, quantity)]));
        }, flight);
        await await paid.Task;
    }

    // The currency's icon hops out above the cell, grows in and flies to its counter after the delay.
    private Sequence? Fly(string currencyId, int quantity, MergeHolderControllerScript cell, out FlyItemController? view)
    {
        view = null;
        var balance = BalanceControllerScript.Instance;
        var camera = Camera2D.Main;
        if (balance == null || camera == null || InventoryRegistrar.GetSpriteOrPrefab(currencyId, quantity).Sprite is not Sprite sprite) return null;
        var box = cell.SceneObject.GetComponent<BoxCollider2D>();
        var height = box == null ? 0f : box.Size.Y * MathF.Abs(cell.Transform.LossyScale.Y);
        var start = camera.WorldToScreenPoint(cell.Transform.Position + Vector2.UnitY * height);
        view = balance.InstantiateFlyItemScreenSpace();
        var flyView = view.Transform;
        flyView.LocalScale = Vector2.Zero;
        var flight = view.ShowFlyItem(sprite, start, Brewnix.Gifts.RewardFlyTargets.GetScreenPositionTarget(currencyId), quantity);
        var sound = _flyItemScaleInAudioClipConfig;
        flight.Insert(0f, Tween.Sequence()
            .AppendCallback(() => SoundEffectsManager.Instance?.PlayAudio(sound, true))
            .Append(flyView.DoScale(Vector2.One, _currencyRewardScaleInDuration).SetEase(_currencyRewardScaleInEase)));
        flight.SetDelay(_currencyRewardAnimationDelay);
        return flight;
    }
}
