using Engine.Async;
using Platform.Local;

namespace Platform.Ads;

/// <summary>Settings of the local consent platform.</summary>
public sealed class LocalConsentSettings
{
    /// <summary>Whether the player's region needs consent (a debug geography overrides it).</summary>
    public bool ConsentRequired { get; set; }

    /// <summary>When set, every consent information update fails with this code.</summary>
    public ConsentErrorCode? UpdateFailure { get; set; }

    /// <summary>The game's form; without one a required form cannot be shown (FormUnavailable).</summary>
    public IConsentFormPresenter? FormPresenter { get; set; }
}

/// <summary>
/// The local consent platform. The player's choice is kept in "ad-consent.json" in the data folder, so a
/// player who answered once is not asked again. Until the first update after start the status is Obtained
/// when a choice is stored and Unknown otherwise.
/// </summary>
public sealed class LocalAdConsentService : IAdConsentService
{
    public const string FileName = "ad-consent.json";

    private readonly LocalDataFile<ConsentFile> _file;
    private readonly ConsentFile _data;
    private bool _formShowing;

    public LocalAdConsentService(LocalConsentSettings? settings = null, string? dataFolder = null)
    {
        Settings = settings ?? new LocalConsentSettings();
        _file = new LocalDataFile<ConsentFile>(FileName, dataFolder);
        _data = _file.Read();
        if (!Enum.IsDefined(_data.Choice)) _data.Choice = ConsentChoice.None;
        Status = _data.Choice == ConsentChoice.None ? ConsentStatus.Unknown : ConsentStatus.Obtained;
    }

    public LocalConsentSettings Settings { get; }

    public ConsentStatus Status { get; private set; }

    public ConsentChoice Choice => _data.Choice;

    public bool CanRequestAds => Status is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; private set; }

    public event Action? ConsentChanged;

    public async Task<ConsentFormError?> UpdateConsentInfoAsync(ConsentRequestParameters parameters, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        await Frames.NextFrame(ct);
        if (Settings.UpdateFailure is { } code) return new ConsentFormError(code, "The consent information could not be updated.");
        var required = parameters.DebugGeography switch
        {
            DebugGeography.Eea => true,
            DebugGeography.NotEea => false,
            _ => Settings.ConsentRequired,
        };
        PrivacyOptionsRequirementStatus = required ? PrivacyOptionsRequirementStatus.Required : PrivacyOptionsRequirementStatus.NotRequired;
        SetConsent(_data.Choice, !required ? ConsentStatus.NotRequired
            : _data.Choice == ConsentChoice.None ? ConsentStatus.Required
            : ConsentStatus.Obtained);
        return null;
    }

    public async Task<ConsentFormError?> LoadAndShowConsentFormIfRequiredAsync(CancellationToken ct = default)
    {
        if (Status != ConsentStatus.Required) return null;
        return await ShowFormAsync(ConsentFormKind.Consent, ct);
    }

    public async Task<ConsentFormError?> ShowPrivacyOptionsFormAsync(CancellationToken ct = default)
    {
        if (PrivacyOptionsRequirementStatus != PrivacyOptionsRequirementStatus.Required)
            return new ConsentFormError(ConsentErrorCode.InvalidOperation, "Privacy options are not required for this player.");
        return await ShowFormAsync(ConsentFormKind.PrivacyOptions, ct);
    }

    public void Reset()
    {
        PrivacyOptionsRequirementStatus = PrivacyOptionsRequirementStatus.Unknown;
        SetConsent(ConsentChoice.None, ConsentStatus.Unknown);
    }

    // Keeps the choice (in the file too) and the status, and tells the listeners when either changed.
    private void SetConsent(ConsentChoice choice, ConsentStatus status)
    {
        var changed = choice != _data.Choice || status != Status;
        if (choice != _data.Choice)
        {
            _data.Choice = choice;
            _file.Write(_data);
        }
        Status = status;
        if (!changed || ConsentChanged == null) return;
        foreach (var handler in ConsentChanged.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Engine.Core.EngineConsole.LogException(e); }
        }
    }

    private async Task<ConsentFormError?> ShowFormAsync(ConsentFormKind kind, CancellationToken ct)
    {
        var presenter = Settings.FormPresenter;
        if (presenter == null) return new ConsentFormError(ConsentErrorCode.FormUnavailable, "No consent form is available.");
        if (_formShowing) return new ConsentFormError(ConsentErrorCode.InvalidOperation, "A consent form is already showing.");
        _formShowing = true;
        try
        {
            var choice = await presenter.ShowAsync(kind, ct);
            if (choice is ConsentChoice.Accepted or ConsentChoice.Declined) SetConsent(choice.Value, ConsentStatus.Obtained);
            return null;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return new ConsentFormError(ConsentErrorCode.InternalError, e.Message);
        }
        finally
        {
            _formShowing = false;
        }
    }
}

/// <summary>The content of "ad-consent.json".</summary>
internal sealed class ConsentFile
{
    public ConsentChoice Choice { get; set; }
}
