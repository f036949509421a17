using System.Globalization;
using System.Numerics;
using Brewnix.Configs;
using Brewnix.Economy;
using Brewnix.Gifts;
using Brewnix.Shell;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Shows what a bought personal or supply offer granted. Its close button (once per showing) flies every reward
/// to its counter at the same time (board items to the gift button); when all have landed it runs the manager's
/// completion action, refreshes the counters and closes. It shows over other popups.
/// </summary>
public sealed class PersonalOfferSuccessPopupController : PopupControllerBase
{
    public SceneObject? content;

    /// <summary>The fixed offer view inside the popup.</summary>
    public PersonalOfferLayout? personalOfferLayout;

    private Action? _completeAction;
    private bool _isOpen;
    private bool _closing;
    private readonly FadingPopupContent _fade = new();

    public static PersonalOfferSuccessPopupController? Instance => SingleInstance<PersonalOfferSuccessPopupController>.Instance;

    public bool IsOpen => _isOpen;

    protected override void Awake() => SingleInstance<PersonalOfferSuccessPopupController>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<PersonalOfferSuccessPopupController>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    /// <summary>Sets the view up for the offer (no avatar) and keeps the action run when the rewards have landed.</summary>
    public void SetupPopup(PersonalOfferConfig config, Action? completeAction)
    {
        personalOfferLayout?.SetupPersonalOffer(config, false);
        _completeAction = completeAction;
    }

    public override void ShowPopup()
    {
        _isOpen = true;
        _closing = false;
        SoundEffectsManager.Instance?.PlayPurchaseSuccessSound(true);
        _fade.Show(content);
    }

    public void CloseBtnClicked()
    {
        if (!_isOpen) return;
        _isOpen = false;
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    public override void ClosePopup()
    {
        _isOpen = false;
        if (_closing) return;
        _closing = true;
        FlyRewardsThenClose();
    }

    private async void FlyRewardsThenClose()
    {
        var flights = new List<Task>();
        foreach (var line in personalOfferLayout?.RewardItems ?? [])
            if (!line.IsDestroyed && Fly(line) is { } flight) flights.Add(flight.AsTask(cancelOnKill: false));
        try
        {
            await Task.WhenAll(flights);
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
        if (IsDestroyed) return;
        var complete = _completeAction;
        _completeAction = null;
        complete?.Invoke();
        if (BalanceControllerScript.Instance is { } balance)
        {
            balance.UpdateCoins();
            balance.UpdateEnergy();
            balance.UpdateGems();
            balance.UpdateZestgold();
            balance.UpdateZestcoin();
            balance.UpdateVip();
        }
        _fade.Hide(content, () => PopupManagerController.Instance?.CloseCurrentPopup(this));
    }

    // One flight from the line to its counter (board items: the gift button); its fly view goes when it lands.
    private Sequence? Fly(PersonalOfferLayoutRewardItem line)
    {
        var balance = BalanceControllerScript.Instance;
        if (balance == null) return null;
        FlyIcon icon;
        if (line.PictureObject != null && line.PictureTemplate is { } template) icon = template;
        else if (line.rewardImage?.Sprite is Sprite sprite) icon = sprite;
        else return null;
        var fly = balance.InstantiateFlyItemScreenSpace(RootCanvas()?.Transform);
        var amount = int.TryParse(line.countTxt?.Text?.Replace(",", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 1;
        var start = (line.rewardImage?.Transform ?? line.Transform).Position;
        var flight = fly.ShowFlyItem(icon, start, Target(line.currencyType), amount);
        flight.AppendCallback(() =>
        {
            if (SceneObject.IsAlive(fly.SceneObject)) SceneObject.Destroy(fly.SceneObject);
        });
        return flight;
    }

    /// <summary>The counter of the line's currency; no currency (an item) flies to the gift button.</summary>
    public static Vector2 Target(MergeSequenceType? currency)
    {
        var balance = BalanceControllerScript.Instance;
        return currency switch
        {
            MergeSequenceType.Coins => balance?.CoinsScreenPosition ?? Vector2.Zero,
            MergeSequenceType.Energy => balance?.EnergyScreenPosition ?? Vector2.Zero,
            MergeSequenceType.Gems => balance?.GemsScreenPosition ?? Vector2.Zero,
            MergeSequenceType.Zestcoin => balance?.ZestcoinScreenPosition ?? Vector2.Zero,
            MergeSequenceType.Zestgold => balance?.ZestgoldScreenPosition ?? Vector2.Zero,
            MergeSequenceType.VipPoints => balance?.VipScreenPosition ?? Vector2.Zero,
            _ => GiftsControllerScript.Instance?.GiftsFlyItemTargetTransformPositionScreenSpace ?? RewardFlyTargets.GetScreenPositionTarget(null),
        };
    }

    private SceneObject? RootCanvas()
    {
        SceneObject? root = null;
        for (var o = content; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() != null) root = o;
        return root;
    }
}
