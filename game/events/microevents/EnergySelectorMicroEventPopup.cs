using Engine.Core;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>
/// The energy selector's popup: the tiers as a row of bars with their energy pictures and costs, minus and
/// plus to move between them, and what the selected tier does. Each choice is saved at once (generators
/// restyle while the popup is open) and kept when the popup closes. One per scene.
/// </summary>
public sealed partial class EnergySelectorMicroEventPopup
    : MicroEventPopupBase<EnergySelectorMicroEventController, FirestoreEnergySelectorMicroEventConfigData>
{
    public const string NormalGeneratorsTerm = "BRNX/MicroEvents/NormalGenerators";
    public const string HigherLevelTerm = "BRNX/MicroEvents/FormattableGeneratorsProduceHigherLevel";
    public const string VariableCostTerm = "BRNX/MicroEvents/FormattableVariableProducerCost";

    /// <summary>Editor value: the layout of a single fixed cost; switched off whenever the tiers show.</summary>
    public SceneObject? _fixedGeneratorRoot;

    /// <summary>Editor value: the tier selector layout.</summary>
    public SceneObject? _variableGeneratorRoot;

    public EnergySelectorView? _energySelectorView;
    public Button? _variableProducerMinusButton;
    public Button? _variableProducerPlusButton;

    /// <summary>Editor value, optional: the event name.</summary>
    public Label? _titleText;

    public Label? _fixedGeneratorCostText;
    public Label? _variableGeneratorCostText;

    /// <summary>The live popup of the scene.</summary>
    public static EnergySelectorMicroEventPopup? Instance => SingleInstance<EnergySelectorMicroEventPopup>.Instance;

    private static EnergySelectorMicroEventController? Controller => EnergySelectorMicroEventController.Instance;

    protected override void Awake() => SingleInstance<EnergySelectorMicroEventPopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<EnergySelectorMicroEventPopup>.Release(this);

    public override void ShowPopup()
    {
        if (_eventData == null)
        {
            PopupManagerController.Instance?.CloseCurrentPopup(this);
            return;
        }
        if (_titleText != null) LabelTextTarget.Localize(_titleText, _eventData.EventName);
        ConfigureForVariableGenerator(Controller?.EnergySelectorIndex ?? 0);
        base.ShowPopup();
    }

    /// <summary>Bound to the minus button: the next cheaper tier.</summary>
    public void DecrementVariableProducer()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        var index = Controller?.EnergySelectorIndex ?? 0;
        if (index > 0) ConfigureForVariableGenerator(index - 1);
    }

    /// <summary>Bound to the plus button: the next dearer tier.</summary>
    public void IncrementVariableProducer()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        var index = Controller?.EnergySelectorIndex ?? 0;
        if (_eventData != null && index < _eventData.Tiers.Count - 1) ConfigureForVariableGenerator(index + 1);
    }

    /// <summary>The term and arguments that describe a tier: the plain text, the higher-level text or the cost text.</summary>
    public static (string Term, object[] Arguments) DescribeTier(EnergySelectorMicroEventTier tier)
    {
        ArgumentNullException.ThrowIfNull(tier);
        var top = tier.TopSpawnLevelIncrement;
        if (tier.EnergySpend != 1) return (VariableCostTerm, [tier.EnergySpend, top]);
        return top == 0 ? (NormalGeneratorsTerm, []) : (HigherLevelTerm, [top]);
    }

    private void ConfigureForVariableGenerator(int index)
    {
        var data = _eventData;
        if (data == null || index < 0 || index >= data.Tiers.Count) return;
        var tier = data.Tiers[index];
        Controller?.SetEnergyTierIndex(index);
        _energySelectorView?.Configure(data.Tiers, index);
        if (_variableProducerMinusButton != null) _variableProducerMinusButton.Interactable = index > 0;
        if (_variableProducerPlusButton != null) _variableProducerPlusButton.Interactable = index < data.Tiers.Count - 1;
        _fixedGeneratorRoot?.SetActive(false);
        _variableGeneratorRoot?.SetActive(true);
        if (_variableGeneratorCostText != null)
        {
            var (term, arguments) = DescribeTier(tier);
            _variableGeneratorCostText.Text = LocalizationUtils.SafeLocalizeAndFormat(term, arguments);
        }
    }
}
