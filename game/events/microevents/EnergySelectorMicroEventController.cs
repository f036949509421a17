using System.Text.Json.Nodes;
using Engine.Async;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.Features.Runtime;
using Quorvanta.MicroEvents.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>
/// The energy selector micro event: while it is held, the player picks one of its tiers, and every tap on
/// an energy-using generator costs the generator's energy times the tier's spend and may raise the item by
/// one of the tier's level increments. It starts on the last tier; the choice is saved at once and raised
/// through <see cref="OnEnergyTierIndexChanged"/> so generators restyle their energy badge.
/// </summary>
public sealed class EnergySelectorMicroEventController
    : MicroEventControllerBase<FirestoreEnergySelectorMicroEventConfigData, EnergySelectorMicroEventStateDto>
{
    public const string STATE_KEY = "energySelectorMicroEventState";

    /// <summary>Descriptor key of the tier pictures: a list of sprite paths.</summary>
    public const string ENERGY_SPRITES_KEY = "_energySpritesByEnergyTier";

    /// <summary>Editor value: the energy picture of each tier index; index 0 also shows while no event is held.</summary>
    public Sprite?[] _energySpritesByEnergyTier = [];

    static EnergySelectorMicroEventController() => StaticState.OnReset(() => OnEnergyTierIndexChanged = delegate { });

    /// <summary>Raised with the new tier index (0 when the event ends); never needs a null test.</summary>
    public static event Action<int> OnEnergyTierIndexChanged = delegate { };

    /// <summary>The registered controller, or none (silently: boards ask on every tap, also where the feature is absent).</summary>
    public static EnergySelectorMicroEventController? Instance =>
        FeatureControllerBase.TryGetFeatureController<EnergySelectorMicroEventController>(out var controller) ? controller : null;

    public override string FeaturePersistentStateKey => STATE_KEY;

    /// <summary>The selected tier index; 0 while nothing is held.</summary>
    public int EnergySelectorIndex => FeatureState?.EnergySelectorIndex ?? 0;

    /// <summary>The selected tier's energy spend, while the held event's configuration is known and the index lies in its tiers.</summary>
    public bool TryGetEnergyCost(out int energyCost)
    {
        energyCost = TryGetEnergyTier(out var tier) ? tier!.EnergySpend : 0;
        return tier != null;
    }

    /// <summary>The selected tier, under the same condition as <see cref="TryGetEnergyCost"/>.</summary>
    public bool TryGetEnergyTier(out EnergySelectorMicroEventTier? tier)
    {
        tier = null;
        if (!TryCacheAndGetCurrentMicroEventConfigurationData(out var data)) return false;
        var index = EnergySelectorIndex;
        if (index < 0 || index >= data!.Tiers.Count) return false;
        tier = data.Tiers[index];
        return true;
    }

    /// <summary>The picture of the tier; the last picture past the end of the list; none when the list is empty.</summary>
    public Sprite? GetEnergySpriteByEnergyTier(int energyTier)
    {
        if (energyTier < 0) throw new ArgumentOutOfRangeException(nameof(energyTier), "Energy cost out of range");
        var sprites = _energySpritesByEnergyTier;
        if (sprites.Length == 0) return null;
        return energyTier < sprites.Length ? sprites[energyTier] : sprites[^1];
    }

    /// <summary>Selects, saves and announces a tier; nothing happens while no configuration is held.</summary>
    public void SetEnergyTierIndex(int index)
    {
        if (!TryCacheAndGetCurrentMicroEventConfigurationData(out var data)) return;
        if (index < 0 || index >= data!.Tiers.Count) throw new ArgumentOutOfRangeException(nameof(index), "Index out of range");
        Logger.Log(string.Format("EnergySelectorMicroEventController.SetEnergyTierIndex: {0}", index), LogLevel.Debug);
        FeatureState!.EnergySelectorIndex = index;
        SavePersistentData();
        OnEnergyTierIndexChanged(index);
    }

    /// <summary>
    /// Opens the popup (over other popups unless it is queued already) and waits until its activation ran or
    /// no popup is left; true when nothing is left to activate.
    /// </summary>
    public Task<bool> ShowEnergySelectorPopup(Func<Task<bool>>? onMicroEventStarted)
    {
        if (!TryCacheAndGetCurrentMicroEventConfigurationData(out var data))
        {
            Logger.Log("Failed to show energy selector popup because the event configuration data could not be retrieved.", LogLevel.Error);
            return Task.FromResult(false);
        }
        if (EnergySelectorMicroEventPopup.Instance is not { } popup)
        {
            Logger.Log("EnergySelectorMicroEventController: there is no energy selector popup in this scene.", LogLevel.Warning);
            return Task.FromResult(false);
        }
        return ShowMicroEventPopup(popup, data!, onMicroEventStarted);
    }

    public override void OnMicroEventButtonClicked() => ShowEnergySelectorPopup(null).Forget();

    /// <summary>Starts on the last tier, then the popup activates the event.</summary>
    protected override async Task<bool> StartMicroEventInternal(Func<Task<bool>> onMicroEventStarted)
    {
        if (!TryCacheAndGetCurrentMicroEventConfigurationData(out var data)) return false;
        SetEnergyTierIndex(data!.Tiers.Count - 1);
        return await ShowEnergySelectorPopup(onMicroEventStarted);
    }

    /// <summary>The record is already back to index 0: generators return to the plain look.</summary>
    protected override void EndMicroEventInternal() => OnEnergyTierIndexChanged(0);

    protected override void ApplyDescriptorValues(MicroEventControllerDescriptor descriptor)
    {
        if (descriptor.Data[ENERGY_SPRITES_KEY] is not JsonArray paths) return;
        _energySpritesByEnergyTier = paths
            .Select(path => path is JsonValue value && value.TryGetValue<string>(out var text) ? descriptor.LoadSpritePath(text) : null)
            .ToArray();
    }
}
