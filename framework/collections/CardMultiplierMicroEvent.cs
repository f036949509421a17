using Engine.Core;
using Engine.Async;
using Quorvanta.Features.Runtime;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.Utils.Runtime;
using ReriDiraDovo.Runtime;
using ReriDiraDovo.Runtime.MicroEvents;

namespace Quorvanta.Collections.Runtime;

/// <summary>
/// The card multiplier micro event: while it runs every opened card pack holds one and a half times its cards.
/// It is unlocked only while collections are unlocked and an album is current, so a locked card event never
/// holds back the day's other micro events.
/// </summary>
public sealed class CardMultiplierMicroEventController
    : MicroEventControllerBase<CardMultiplierMicroEventFirestoreConfigData, CardMultiplierMicroEventStateDto>
{
    public const string STATE_KEY = "cardMultiplierMicroEventState";
    public const float _DEFAULT_MULTIPLIER = 1.5f;

    private static Func<IMicroEventPopup<CardMultiplierMicroEventFirestoreConfigData>?>? _popupProvider;

    static CardMultiplierMicroEventController() => StaticState.OnReset(() => _popupProvider = null);

    /// <summary>Where the scene's card multiplier popup is found; set by the screens.</summary>
    public static Func<IMicroEventPopup<CardMultiplierMicroEventFirestoreConfigData>?>? PopupProvider
    {
        get => _popupProvider;
        set => _popupProvider = value;
    }

    public override string FeaturePersistentStateKey => STATE_KEY;

    /// <summary>The registered controller, or none (silently: pack opening asks also where the feature is absent).</summary>
    public static CardMultiplierMicroEventController? Find() =>
        TryGetFeatureController<CardMultiplierMicroEventController>(out var controller) ? controller : null;

    public override bool IsUnlocked =>
        CollectionsController.Find() is { IsFeatureUnlocked: true, CurrentAlbumConfiguration: not null } && base.IsUnlocked;

    /// <summary>1.5 while an event of this kind runs (the value is fixed, not read from the configuration); otherwise 0 and false.</summary>
    public bool TryGetCurrentCardMultiplier(out float multiplier)
    {
        var running = TryCacheAndGetCurrentMicroEventConfigurationData(out _);
        multiplier = running ? _DEFAULT_MULTIPLIER : 0f;
        return running;
    }

    /// <summary>Shows the popup for the running event; true once nothing is left to activate.</summary>
    public async Task<bool> ShowCardMultiplierPopup(Func<Task<bool>>? onMicroEventStarted)
    {
        if (!TryCacheAndGetCurrentMicroEventConfigurationData(out var data))
        {
            Logger.Log("Failed to show card multiplier popup because the event configuration data could not be retrieved.", LogLevel.Error);
            return false;
        }
        if (_popupProvider?.Invoke() is not { } popup)
        {
            Logger.Log("CardMultiplierMicroEventController: there is no card multiplier popup in this scene.", LogLevel.Warning);
            return false;
        }
        return await ShowMicroEventPopup(popup, data!, onMicroEventStarted);
    }

    public override void OnMicroEventButtonClicked() => ShowCardMultiplierPopup(null).Forget();

    protected override Task<bool> StartMicroEventInternal(Func<Task<bool>> onMicroEventStarted) => ShowCardMultiplierPopup(onMicroEventStarted);
}

/// <summary>The configuration of a running card multiplier: its name only.</summary>
public sealed class CardMultiplierMicroEventFirestoreConfigData(string eventName)
{
    public string EventName { get; } = eventName ?? throw new ArgumentNullException(nameof(eventName));
}

/// <summary>Turns a card multiplier configuration both ways: the designers' row into {"n": name}, that map into the configuration.</summary>
public sealed class CardMultiplierMicroEventDataTransformer : MicroEventDataTransformerBase
{
    private const string _EVENT_NAME_KEY = "n";

    public override Dictionary<string, object?> TransformAirtableData(AirtableDataAsset data)
    {
        if (data is not CardMultiplierEvents row) throw new ArgumentException("Data is not of type CardMultiplierEvent");
        if (string.IsNullOrEmpty(row.EventName)) throw new ArgumentException("Event name is missing");
        return new Dictionary<string, object?>(StringComparer.Ordinal) { [_EVENT_NAME_KEY] = row.EventName };
    }

    public override object TransformFirestoreData(Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!data.TryGetValue(_EVENT_NAME_KEY, out var name) || name is not string eventName) throw new ArgumentException("Event name is missing or invalid");
        return new CardMultiplierMicroEventFirestoreConfigData(eventName);
    }
}

/// <summary>The card multiplier's saved record: the held micro event ("cardMultiplierMicroEventState").</summary>
public sealed class CardMultiplierMicroEventStateDto : MicroEventIdStateDto<CardMultiplierMicroEventStateDto>;
