using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// The HUD row of offer buttons: each tick, one button per running offer (at most <see cref="_maxButtons"/>
/// unless it is -1), made from the template on first sight, configured again on every tick, and destroyed once
/// its offer no longer runs.
/// </summary>
public sealed class OfferButtonsView : QuorvantaSceneBehaviour
{
    public int _maxButtons = -1;
    public SceneObject? _buttonsRoot;
    public Prefab? _offerButtonPrefab;

    private readonly Dictionary<string, OfferButtonView> _offerButtons = new(StringComparer.Ordinal);
    private readonly HashSet<string> _runningOfferIds = new(StringComparer.Ordinal);
    // Reused by every tick.
    private readonly List<RunningOffer> _running = new();
    private readonly List<string> _goneOfferIds = new();

    public IReadOnlyDictionary<string, OfferButtonView> OfferButtons => _offerButtons;

    protected override Task InternalUpdate()
    {
        Refresh();
        return Task.CompletedTask;
    }

    /// <summary>One pass over the running offers (the tick's work).</summary>
    public void Refresh()
    {
        var running = _running;
        if (OffersController.Instance is { } offers) offers.GetRunningOffers(running);
        else running.Clear();
        _runningOfferIds.Clear();
        foreach (var offer in running)
        {
            _runningOfferIds.Add(offer.Id);
            if (_offerButtons.TryGetValue(offer.Id, out var existing) && existing is { IsDestroyed: false })
            {
                existing.Configure(offer);
                continue;
            }
            if (_maxButtons != -1 && _offerButtons.Count >= _maxButtons) continue;
            if (_offerButtonPrefab == null) continue;
            var button = SceneObject.Instantiate<OfferButtonView>(_offerButtonPrefab, _buttonsRoot ?? SceneObject);
            button.Configure(offer);
            _offerButtons[offer.Id] = button;
        }
        _goneOfferIds.Clear();
        foreach (var id in _offerButtons.Keys)
            if (!_runningOfferIds.Contains(id)) _goneOfferIds.Add(id);
        foreach (var id in _goneOfferIds)
        {
            if (_offerButtons.Remove(id, out var gone) && gone is { IsDestroyed: false }) SceneObject.Destroy(gone.SceneObject);
        }
        _goneOfferIds.Clear();
    }
}
