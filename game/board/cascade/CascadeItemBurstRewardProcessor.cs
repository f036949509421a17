using System.Numerics;
using System.Text.Json.Serialization;
using Brewnix.State;
using Engine.Core;
using Engine.Particles;
using Engine.Tweening;
using Quorvanta.Audio.Runtime;
using Quorvanta.Merge.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// A cascade threshold that fills every empty cell: one item of the cascading chain split into lower
/// pieces the player can merge back up (a repeat burst lays out exactly the cascade just played), the rest
/// of the cells with currency pickups. The items fly out of the merged cell one after another in shuffled
/// cells while the board's input is blocked; the block is always lifted. A full board pays through the
/// fallback processor instead.
/// </summary>
public class CascadeItemBurstRewardProcessor : BrewnixCascadeLevelRewardProcessor
{
    // A weighted pick can come back empty by rounding; this many empty picks in a row mean there is nothing to draw.
    private const int MaxEmptyPicks = 64;

    public float _repeatItemBurstPercentChance = 0.25f;
    public int _noRepeatItemBurstLowerBound = 3;
    public int _noRepeatItemBurstCascadeNumberOffset;
    public int _repeatItemBurstCascadeNumberOffsetMin = 1;
    public int _repeatItemBurstCascadeNumberOffsetMax = 2;
    public CascadeCurrencyRewardConfig[] _currencyRewardConfigs = [];

    /// <summary>Name of the processor that pays on a full board (resolved when the settings load).</summary>
    public string _fullGameboardFallbackProcessorName = "";
    [JsonIgnore] public BrewnixCascadeLevelRewardProcessor? _fullGameboardFallbackProcessor;

    public float _itemSpawnDelayBetweenItems = 0.03f;
    public float _itemSpawnInitialJumpMinHeightAsPercentOfCellSize = 0.5f;
    public float _itemSpawnInitialJumpMaxHeightAsPercentOfCellSize = 1f;
    public float _itemSpawnInitialJumpMaxHorizontalOffsetAsPercentOfCellSize = 0.5f;
    public float _itemSpawnInitialJumpDuration = 0.3f;
    public float _itemSpawnFlyToTargetDuration = 0.5f;
    public Ease _itemSpawnInitialJumpEase = Ease.OutQuad;
    public Ease _itemSpawnFlyToTargetEase = Ease.OutQuad;
    [JsonIgnore] public Prefab _itemSpawnParticleEffectPrefab = BoardEffects.BurstCarrier;
    [JsonIgnore] public Prefab _itemPopInParticleEffectPrefab = BoardEffects.ItemCreated;
    public float _itemSpawnPopIntoFinalLocationDuration = 0.3f;
    public Ease _itemSpawnPopIntoFinalLocationEase = Ease.OutBack;
    public string _itemSpawnSound = "";
    [JsonIgnore] public AudioClipConfig? _itemSpawnAudioClipConfig;

    /// <summary>Makes the generator a plan splits with; seeded from the engine's random source unless a test sets it.</summary>
    [JsonIgnore] public Func<Random> _planRandomFactory = EngineRandom.NewGenerator;

    public override void ResolveAssets(IReadOnlyDictionary<string, BrewnixCascadeLevelRewardProcessor> processors)
    {
        base.ResolveAssets(processors);
        _itemSpawnAudioClipConfig ??= LoadSound(_itemSpawnSound);
        if (_fullGameboardFallbackProcessor != null || string.IsNullOrEmpty(_fullGameboardFallbackProcessorName)) return;
        if (processors.TryGetValue(_fullGameboardFallbackProcessorName, out var fallback) && fallback != this) _fullGameboardFallbackProcessor = fallback;
        else Logger.Log("CascadeItemBurstRewardProcessor: the fallback processor \"" + _fullGameboardFallbackProcessorName + "\" is unknown; a full board pays nothing.", LogLevel.Error);
    }

    private static LevelDescriptionControllerScript? Board => LevelDescriptionControllerScript.Instance;

    public override async Task HandleRewardInternal(string mergedItemSequenceId, int mergedToItemLevel, int consecutiveMergesPerformed,
        Dictionary<string, object> rewardArgs)
    {
        TryGetMergeHolder(rewardArgs, out var cell);
        var board = Board;
        if (board == null || board.GetNumberOfEmptyHolders() == 0)
        {
            if (_fullGameboardFallbackProcessor != null)
                await _fullGameboardFallbackProcessor.HandleRewardInternal(mergedItemSequenceId, mergedToItemLevel, consecutiveMergesPerformed, rewardArgs);
            else Logger.Log("CascadeItemBurstRewardProcessor.HandleReward: the board is full and no fallback processor is set.", LogLevel.Error);
            return;
        }
        var repeat = EngineRandom.Value <= _repeatItemBurstPercentChance;
        var level = Math.Min(GetItemBurstItemLevel(consecutiveMergesPerformed, repeat), GetMaxLevelForItemSequence(mergedItemSequenceId));
        var pieces = GetGamePiecesForItemBurst(mergedItemSequenceId, level, consecutiveMergesPerformed, repeat);
        var items = Templates(pieces);

        var blocker = SwapScenesController.Instance;
        blocker?.BlockInput(true);
        try
        {
            var targets = new List<MergeHolderControllerScript>(board.GetEmptyHolders());
            targets.Shuffle();
            var next = 0;
            Sequence? last = null;
            var sequence = Tween.Sequence();
            foreach (var item in items)
            {
                _ = sequence.AppendInterval(_itemSpawnDelayBetweenItems).AppendCallback(() =>
                {
                    var target = next < targets.Count ? targets[next++] : null;
                    if (SpawnItemControllerScript.TrySpawnItem(cell, target, item, PlayItemBurstSpawnAnimation, out var animation)) last = animation;
                });
            }
            await sequence.AsTask(cancelOnKill: false);
            if (last != null) await last.AsTask(cancelOnKill: false);
        }
        catch (Exception e)
        {
            Logger.Log("Failed to spawn all items for item burst: " + e.Message, LogLevel.Error);
            Logger.LogException(e);
        }
        finally
        {
            blocker?.BlockInput(false);
        }
    }

    /// <summary>The burst's level: a repeat burst climbs a little past the cascade, a plain one lies below it; never below 1.</summary>
    public int GetItemBurstItemLevel(int consecutiveMergesPerformed, bool repeat)
    {
        var a = UniformInclusive(consecutiveMergesPerformed + _repeatItemBurstCascadeNumberOffsetMin, consecutiveMergesPerformed + _repeatItemBurstCascadeNumberOffsetMax);
        var b = UniformInclusive(_noRepeatItemBurstLowerBound, consecutiveMergesPerformed - _noRepeatItemBurstCascadeNumberOffset);
        return Math.Max(1, repeat ? a : b);
    }

    /// <summary>The number of items in the chain of the code.</summary>
    public int GetMaxLevelForItemSequence(string sequenceId) => ChainOf(sequenceId)?.Count ?? 0;

    /// <summary>The burst's plan: the target (or the cascade's pieces for a repeat) split down, then currencies up to the empty cells.</summary>
    public List<GamePiece> GetGamePiecesForItemBurst(string sequenceId, int burstLevel, int consecutiveMergesPerformed, bool repeat)
    {
        var empty = Board?.GetNumberOfEmptyHolders() ?? 0;
        var target = new GamePiece(sequenceId, burstLevel);
        var total = target.MaxPiecesToMake;
        var goal = GetTotalPiecesToGenerate(empty, total, consecutiveMergesPerformed, repeat);
        var pieces = new List<GamePiece>();
        if (repeat) AddRepeatBurstItems(target, pieces, consecutiveMergesPerformed);
        else pieces.Add(target);

        var random = _planRandomFactory();
        while (pieces.Count <= total && pieces.Count < goal && pieces.Count < empty)
            if (!MergeHelper.Split(random, sequenceId, pieces, randomize: true)) break;
        if (pieces.Count < empty) FillWithCurrencies(pieces, empty);
        return pieces;
    }

    /// <summary>How many pieces the split aims at: at most the target's tree and the empty cells.</summary>
    public int GetTotalPiecesToGenerate(int emptyCells, int piecesOfTarget, int consecutiveMergesPerformed, bool repeat)
    {
        var t = Math.Min(piecesOfTarget, emptyCells);
        if (consecutiveMergesPerformed < emptyCells && repeat) return UniformInclusive(consecutiveMergesPerformed + 1, t);
        return Math.Max(1, UniformInclusive(t / 2, t));
    }

    /// <summary>
    /// The pieces that merge back into the target in exactly <paramref name="consecutiveMergesPerformed"/>
    /// merges: one of each level below it, down that many levels, and a second of the lowest.
    /// </summary>
    public void AddRepeatBurstItems(GamePiece target, List<GamePiece> pieces, int consecutiveMergesPerformed)
    {
        var last = 0;
        for (var i = 0; i < consecutiveMergesPerformed; i++)
        {
            var level = target.Level - 1 - i;
            if (level < 1) break;
            pieces.Add(new GamePiece(target.Type, level));
            last = level;
        }
        if (last >= 1) pieces.Add(new GamePiece(target.Type, last));
    }

    /// <summary>One item's flight: out of the start with a carrier spark that hops up, then over to the item's cell, where the item pops in.</summary>
    public Sequence PlayItemBurstSpawnAnimation(GameboardItemComponent item, Transform start)
    {
        var picture = item.Transform;
        var scale = picture.LocalScale;
        picture.LocalScale = Vector2.Zero;
        picture.LocalPosition = Vector2.Zero;
        var size = item.boxCollider?.Size ?? Vector2.One;
        var height = EngineRandom.Range(_itemSpawnInitialJumpMinHeightAsPercentOfCellSize, _itemSpawnInitialJumpMaxHeightAsPercentOfCellSize) * size.Y;
        var offset = EngineRandom.Range(-_itemSpawnInitialJumpMaxHorizontalOffsetAsPercentOfCellSize, _itemSpawnInitialJumpMaxHorizontalOffsetAsPercentOfCellSize) * size.X;
        var carrier = SceneObject.Instantiate(_itemSpawnParticleEffectPrefab, null);
        carrier.Transform.Position = start.Position;
        var carrierScale = carrier.Transform.LocalScale;
        carrier.Transform.LocalScale = Vector2.Zero;
        var sound = _itemSpawnAudioClipConfig;
        var popIn = _itemPopInParticleEffectPrefab;
        var popDuration = _itemSpawnPopIntoFinalLocationDuration;
        return Tween.Sequence()
            .Append(carrier.Transform.DoMove(start.Position + new Vector2(offset, height), _itemSpawnInitialJumpDuration).SetEase(_itemSpawnInitialJumpEase))
            .Join(carrier.Transform.DoScale(carrierScale, _itemSpawnInitialJumpDuration).SetEase(_itemSpawnInitialJumpEase))
            .Append(carrier.Transform.DoMove(picture.Position, _itemSpawnFlyToTargetDuration).SetEase(_itemSpawnFlyToTargetEase))
            .AppendCallback(() =>
            {
                SoundEffectsManager.Instance?.PlayAudio(sound, true);
                if (item.IsDestroyed) return;
                var effect = SceneObject.Instantiate(popIn, null);
                effect.Transform.Position = picture.Position;
                var emitter = effect.GetComponent<ParticleEmitter>();
                BoardEffectLifetime.Attach(effect, emitter != null ? BoardEffects.MainDuration(emitter) : popDuration);
            })
            .Append(picture.DoScale(scale, popDuration).SetEase(_itemSpawnPopIntoFinalLocationEase))
            .OnComplete(() => SceneObject.Destroy(carrier))
            .OnKill(() => SceneObject.Destroy(carrier))
            .SetLink(item.SceneObject);
    }

    // Both bounds included; an upper bound below the lower one gives the lower one.
    private static int UniformInclusive(int min, int max) => max <= min ? min : EngineRandom.Range(min, max + 1);

    private static List<MergeItemTemplate>? ChainOf(string sequenceId)
    {
        var factory = ItemsFactoryControllerScript.Instance;
        return factory?.GetMergeSequenceBySequenceType(factory.GetSequenceTypeByItemId(sequenceId));
    }

    // Currency pickups by weight until the plan has a piece for every empty cell; stops with an error when nothing can be drawn.
    private void FillWithCurrencies(List<GamePiece> pieces, int empty)
    {
        var emptyPicks = 0;
        while (pieces.Count < empty)
        {
            var pick = _currencyRewardConfigs.GetWeightedRandom();
            var template = pick == null ? null : ItemsFactoryControllerScript.Instance?.GetMergeItemById(pick.CurrencyGameboardItemId);
            if (template == null)
            {
                if (++emptyPicks < MaxEmptyPicks) continue;
                Logger.Log("CascadeItemBurstRewardProcessor.GetGamePiecesForItemBurst: no currency entry can be drawn to fill the board; "
                           + (empty - pieces.Count) + " cells stay empty.", LogLevel.Error);
                return;
            }
            emptyPicks = 0;
            pieces.Add(new GamePiece(pick!.CurrencyGameboardItemId[..2], template.mergeItemConfig.sequencePlaceIndex));
        }
    }

    // Each piece as its chain's template at position level − 1; a piece the catalogue lacks is left out.
    private static List<GameboardItemDto> Templates(List<GamePiece> pieces)
    {
        var items = new List<GameboardItemDto>(pieces.Count);
        foreach (var piece in pieces)
        {
            var chain = ChainOf(piece.Type);
            var template = chain != null && piece.Level >= 1 && piece.Level <= chain.Count ? chain[piece.Level - 1] : null;
            if (template?.ItemId == null)
            {
                Logger.Log("CascadeItemBurstRewardProcessor: no item of level " + piece.Level + " in chain " + piece.Type + "; the piece is left out.", LogLevel.Warning);
                continue;
            }
            items.Add(new GameboardItemDto(template.ItemId));
        }
        return items;
    }
}
