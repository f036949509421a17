using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.Merge.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The game's cascade reward: a reached threshold plays its sound, floats "{n} in a row" over the merged
/// cell (clamped to the screen, scaled in, then faded) and then hands over to <see cref="HandleRewardInternal"/>,
/// which this base leaves empty and the currency and item-burst rewards fill. Handlings in progress are
/// counted, so the popup queue can wait for a burst. One instance serves every merge of the run.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$kind")]
[JsonDerivedType(typeof(BrewnixCascadeLevelRewardProcessor), "text")]
[JsonDerivedType(typeof(CascadeCurrencyRewardProcessor), "currency")]
[JsonDerivedType(typeof(CascadeItemBurstRewardProcessor), "itemBurst")]
public class BrewnixCascadeLevelRewardProcessor : MergeCascadeLevelRewardProcessor
{
    public const string MERGE_HOLDER_REWARD_ARG = "mergeHolder";

    /// <summary>Name of the threshold's sound under assets/sounds; none plays nothing.</summary>
    public string _cascadeSound = "";
    [JsonIgnore] public AudioClipConfig? _cascadeAudioClipConfig;

    /// <summary>Term of the count text, a format with {0} for the number of merges.</summary>
    public string _formattableConsecutiveMergesText = BoardTerms.Cascade.ConsecutiveMerges;

    /// <summary>Term of the floating text, a format with {0} for the count text.</summary>
    public string _formattableCascadeTooltipText = BoardTerms.Cascade.Tooltip;

    [JsonIgnore] public Color _textVertexColor = Style.Colors.TextOnDark;
    [JsonIgnore] public CascadeTextMaterial? _textMaterial = new CascadeTextMaterial(0.6f, Style.Colors.Coffee);
    [JsonIgnore] public Prefab? _cascadeTooltipPrefab;

    public float _cascadeTooltipScaleDuration = 0.3f;
    public Ease _cascadeTooltipScaleEaseType = Ease.OutBack;
    public float _cascadeTooltipFadeDuration = 0.5f;
    public Ease _textAnimationFadeEaseType = Ease.InSine;

    /// <summary>Reward handlings in progress.</summary>
    [JsonIgnore] public int _runningExecutions;

    /// <summary>A reward is being handed out.</summary>
    [JsonIgnore] public bool IsHandlingReward => _runningExecutions > 0;

    /// <summary>Loads the named sounds and resolves processors named by this one, once the settings are read.</summary>
    public virtual void ResolveAssets(IReadOnlyDictionary<string, BrewnixCascadeLevelRewardProcessor> processors)
    {
        _cascadeAudioClipConfig ??= LoadSound(_cascadeSound);
    }

    protected static AudioClipConfig? LoadSound(string name) => string.IsNullOrEmpty(name) ? null : BrewnixSoundEffectsManager.Load(name, 0.9f, 1);

    /// <summary>The cell the merged item lies in, when the arguments name one.</summary>
    public static bool TryGetMergeHolder(IReadOnlyDictionary<string, object>? rewardArgs, out MergeHolderControllerScript? mergeHolder)
    {
        mergeHolder = rewardArgs != null && rewardArgs.TryGetValue(MERGE_HOLDER_REWARD_ARG, out var value) ? value as MergeHolderControllerScript : null;
        return mergeHolder != null;
    }

    public sealed override async Task HandleReward(string mergedItemSequenceId, int mergedToItemLevel, int consecutiveMergesPerformed,
        Dictionary<string, object> rewardProcessorArgs)
    {
        _runningExecutions++;
        try
        {
            if (_cascadeAudioClipConfig?.Clip != null) SoundEffectsManager.Instance?.PlayAudio(_cascadeAudioClipConfig, true);
            ShowGameboardTooltip(consecutiveMergesPerformed, rewardProcessorArgs);
            await HandleRewardInternal(mergedItemSequenceId, mergedToItemLevel, consecutiveMergesPerformed, rewardProcessorArgs);
        }
        finally
        {
            _runningExecutions--;
        }
    }

    /// <summary>What the threshold pays after its text; nothing here.</summary>
    public virtual Task HandleRewardInternal(string mergedItemSequenceId, int mergedToItemLevel, int consecutiveMergesPerformed,
        Dictionary<string, object> rewardArgs) => Task.CompletedTask;

    private void ShowGameboardTooltip(int consecutiveMergesPerformed, Dictionary<string, object> rewardArgs)
    {
        if (!TryGetMergeHolder(rewardArgs, out var cell))
        {
            Logger.Log("BrewnixCascadeLevelRewardProcessor.ShowGameboardTooltip: rewardArgs does not contain key mergeHolder or the value is not of type MergeHolderControllerScript.", LogLevel.Error);
            return;
        }
        var count = LocalizationUtils.SafeLocalizeAndFormat(_formattableConsecutiveMergesText, consecutiveMergesPerformed);
        var text = LocalizationUtils.SafeLocalizeAndFormat(_formattableCascadeTooltipText, count);
        TooltipBoardController.Instance?.ShowTooltip<CascadeTooltipController>(cell, _cascadeTooltipPrefab ?? CascadeTooltipTemplate.Default,
            Animate, tooltip => tooltip.Initialize(text, _textVertexColor, _textMaterial));
    }

    // From the cell's top edge, kept on screen: scale in from nothing, then fade the text out.
    private Sequence Animate(Canvas canvas, Transform cell, Transform label)
    {
        var box = cell.SceneObject.GetComponent<BoxCollider2D>();
        var height = box == null ? 0f : box.Size.Y * MathF.Abs(cell.LossyScale.Y);
        label.Position = cell.Position + Vector2.UnitY * height * 0.5f;
        if (label.SceneObject.GetComponent<UIRect>() is { } rect) UITools.ClampToViewport(rect, label, canvas.Camera ?? Camera2D.Main);
        var scale = label.LocalScale;
        label.LocalScale = Vector2.Zero;
        var sequence = Tween.Sequence().Append(label.DoScale(scale, _cascadeTooltipScaleDuration).SetEase(_cascadeTooltipScaleEaseType));
        if (label.SceneObject.GetComponent<Label>() is { } text)
            sequence.Append(text.DoFade(0f, _cascadeTooltipFadeDuration).SetEase(_textAnimationFadeEaseType));
        return sequence;
    }
}
