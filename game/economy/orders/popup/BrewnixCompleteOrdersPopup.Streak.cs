/*
 * Builds the streak part of the popup's two sequences. PresentNextOrder appends ShowOrderStreak to
 * scale the title, reward and ad button in; Collect joins the same method, scaling out, with
 * CollectStreakReward and the card's turn-in. A tap on the ad button ends in Collect too, only
 * with a doubled reward in place of the normal one. The streak count and reward are read from
 * OrdersLineControllerScript, so the streak must be raised before the display is built.
 */
using System.Numerics;
using Brewnix.Ads;
using Brewnix.Economy;
using Engine.Async;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Orders;

/// <summary>The streak title, the streak reward with its ad doubling, and the reward's flight when collected.</summary>
public partial class BrewnixCompleteOrdersPopup
{
    /// <summary>The streak title as shown now (empty when the order has no streak reward).</summary>
    public string StreakTitleText => _orderStreakTitle?.Text ?? "";

    private void ResetStreakDisplay()
    {
        if (_orderStreakTitleHolder != null) _orderStreakTitleHolder.Transform.LocalScale = Vector2.Zero;
        if (_orderStreakTitle != null) _orderStreakTitle.Text = "";
        _orderStreakRewardPanel?.SetActive(false);
        if (_orderStreakAdRewardButton != null)
        {
            // ShowOrderStreak adds the click handler anew for each order, so without this clearing
            // one tap would run it several times.
            _orderStreakAdRewardButton.OnClick.RemoveAllListeners();
            _orderStreakAdRewardButton.SceneObject.SetActive(false);
        }
    }

    /// <summary>Scales the streak title and reward in (<paramref name="show"/>) or out; empty for no reward.</summary>
    private Sequence ShowOrderStreak(InventoryTransaction? reward, bool show)
    {
        // Runs before the null check, so an order without a reward also clears what the previous
        // order left on screen.
        ResetStreakDisplay();
        var sequence = Tween.Sequence();
        if (reward == null) return sequence;
        var streak = OrdersLineControllerScript.Instance?.CurrentOrderStreak ?? 0;
        if (_orderStreakTitle != null)
            _orderStreakTitle.Text = LocalizationUtils.SafeLocalizeAndFormat(_formattableOrderStreakTitle,
                LocalizationUtils.SafeLocalizeAndFormat(_formattableOrderStreakCount, streak));
        if (show) sequence.AppendCallback(() => SoundEffectsManager.Instance?.PlayAudio(_orderStreakTitleSound, true));
        var duration = show ? _orderStreakScaleInDuration : _orderStreakScaleOutDuration;
        var ease = show ? _orderStreakTitleScaleInEase : _orderStreakTitleScaleOutEase;
        // Title first, then panel and button together: with the default 0.4 s durations the
        // scale-in takes 0.8 s.
        if (_orderStreakTitleHolder != null) sequence.Append(_orderStreakTitleHolder.Transform.DoScale(show ? 1f : 0f, duration).SetEase(ease));

        _orderStreakRewardView?.Initialize(reward.InventoryIdentifier, reward.Quantity, false);
        if (_orderStreakRewardPanel != null)
        {
            _orderStreakRewardPanel.Transform.LocalScale = new Vector2(show ? 0f : 1f);
            _orderStreakRewardPanel.SetActive(true);
            sequence.Append(_orderStreakRewardPanel.Transform.DoScale(show ? 1f : 0f, duration).SetEase(ease));
        }

        if (_orderStreakAdRewardButton == null) return sequence;
        // With no ad ready the button stays hidden from the reset above, and loads are requested
        // so that a later order may offer it.
        if (!_isRewardedAdAvailable())
        {
            AdsScript.Instance?.RequestInterstitial(false);
            AdsScript.Instance?.RequestRewarded(false);
            return sequence;
        }
        var button = _orderStreakAdRewardButton;
        button.SceneObject.SetActive(true);
        // While scaling out the button is visible but has no handler, so a tap on it cannot start
        // a second ad.
        if (show) button.OnClick.AddListener(OnAdRewardButtonClicked);
        button.Transform.LocalScale = new Vector2(show ? 0f : 1f);
        sequence.Join(button.Transform.DoScale(show ? 1f : 0f, duration).SetEase(ease));
        return sequence;
    }

    private void OnAdRewardButtonClicked()
    {
        if (_orderStreakAdRewardButton == null || OrdersLineControllerScript.Instance is not { } line) return;
        // Hidden before the ad starts, and shown again only if doubling fails and the order still
        // waits for a tap.
        _orderStreakAdRewardButton.SceneObject.SetActive(false);
        if (line.TryDoubleOrderStreakReward(out var doubled)) Collect(doubled);
        else _orderStreakAdRewardButton.SceneObject.SetActive(true);
    }

    // The reward flies to its counter (or the gift button) and is granted when it lands, exactly once.
    private Sequence CollectStreakReward(InventoryTransaction? reward)
    {
        if (reward == null) return Tween.Sequence();
        var view = _orderStreakRewardView;
        Sequence flight = Tween.Sequence();
        if (view != null)
        {
            view.Initialize(reward.InventoryIdentifier, reward.Quantity, false);
            flight = view.AnimateClaimed(true);
        }
        var granted = new InventoryTransaction(reward.InventoryIdentifier, reward.Quantity);
        // A flight with no length, such as the empty sequence used when there is no reward view,
        // is passed as null because it has no landing to wait for.
        PendingCredit.Start(() => InventoryRegistrar.Transact(new[] { granted }).Forget(), flight.IsActive && flight.Duration() > 0 ? flight : null);
        return flight;
    }
}
