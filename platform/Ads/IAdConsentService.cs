namespace Platform.Ads;

/// <summary>
/// The ad-consent platform: refresh the consent information, show the consent form when it is required,
/// reopen the privacy options. Ads may be requested only while <see cref="CanRequestAds"/> holds.
/// Every operation ends with an error or null; none throws for a platform failure.
/// </summary>
public interface IAdConsentService
{
    ConsentStatus Status { get; }

    ConsentChoice Choice { get; }

    /// <summary>Consent obtained, or not required.</summary>
    bool CanRequestAds { get; }

    PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; }

    /// <summary>Raised after <see cref="Status"/> or <see cref="Choice"/> changed (the mediation settings follow it).</summary>
    event Action? ConsentChanged;

    Task<ConsentFormError?> UpdateConsentInfoAsync(ConsentRequestParameters parameters, CancellationToken ct = default);

    /// <summary>Shows the consent form when the status is Required; otherwise ends at once without error.</summary>
    Task<ConsentFormError?> LoadAndShowConsentFormIfRequiredAsync(CancellationToken ct = default);

    Task<ConsentFormError?> ShowPrivacyOptionsFormAsync(CancellationToken ct = default);

    /// <summary>Forgets the stored choice.</summary>
    void Reset();
}

/// <summary>Shows a consent form and hands back the player's choice (null when dismissed without one). The game implements it.</summary>
public interface IConsentFormPresenter
{
    Task<ConsentChoice?> ShowAsync(ConsentFormKind kind, CancellationToken ct);
}

/// <summary>Test double: answers each form with the next queued choice (dismissed when none) and records the forms shown.</summary>
public sealed class ScriptedConsentFormPresenter : IConsentFormPresenter
{
    private readonly Queue<ConsentChoice?> _answers = new();
    private readonly List<ConsentFormKind> _shown = new();

    public IReadOnlyList<ConsentFormKind> Shown => _shown;

    public ScriptedConsentFormPresenter Answer(ConsentChoice? choice)
    {
        _answers.Enqueue(choice);
        return this;
    }

    public Task<ConsentChoice?> ShowAsync(ConsentFormKind kind, CancellationToken ct)
    {
        _shown.Add(kind);
        return Task.FromResult(_answers.Count > 0 ? _answers.Dequeue() : null);
    }
}
