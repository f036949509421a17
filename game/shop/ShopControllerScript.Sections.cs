using System.Collections;
using Brewnix.Core;
using Brewnix.Economy;
using Brewnix.State;
using Brewnix.Utils;
using Brewnix.Vip;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>The VIP panel with its reach-next-tier offer, the featured personal offer, the tabs and the scrolling.</summary>
public sealed partial class ShopControllerScript
{
    public const string ReachLevelNowTerm = "BRNX/Vip/ReachLevelNow";
    public const string AlreadyMaxLevelTerm = "BRNX/Vip/AlreadyMaxLevel";
    public const string GetVipPointsTerm = "BRNX/Vip/GetVipPoints";

    /// <summary>The reach-next-tier offer shows while at most this many points are missing.</summary>
    public const int ReachNextVipLevelMaxPoints = 500;

    public const float ScrollSeconds = 0.3f;

    public Label? reachVipLevelTxt;
    public Label? getVipLevelPointsTxt;
    public Label? reachVipLevelPriceBtnTxt;
    public SceneObject? reachVipLevelPanel;
    public SceneObject? reachVipLevelBtn;

    private Tween? _scrollTween;

    // ---- VIP ----

    /// <summary>Lays out the VIP section: the reach-next-tier offer, the daily bonus entry and the VIP slots; shown only while VIP is open.</summary>
    public void SetupVipPanel()
    {
        LayoutReachNextVipLevel();
        freeVipItem?.UpdateWithConfig();
        foreach (var slot in vipItems) slot?.UpdateWithConfig();
        var vip = VipPopupController.IsVipAvailable;
        vipTabsRoot?.SetActive(vip);
        vipPanel?.SetActive(vip);
    }

    /// <summary>The points missing to the next tier; none at the last tier or without a balance.</summary>
    private static int? PointsToNextVipLevel(out int nextTier)
    {
        nextTier = (SaveManager.Instance?.CurrentVipTier ?? 0) + 1;
        if (BalanceControllerScript.Instance is not { } balance) return null;
        if (nextTier >= balance.NumberOfVipLevels) return null;
        return balance.GetVipPointsForLevel(nextTier) - balance.VipPoints;
    }

    /// <summary>Offers the points missing to the next tier, one gem each, while at most 500 are missing.</summary>
    public void LayoutReachNextVipLevel()
    {
        var needed = PointsToNextVipLevel(out var nextTier);
        if (reachVipLevelTxt != null)
            reachVipLevelTxt.Text = needed.HasValue
                ? LocalizationUtils.SafeLocalizeAndFormat(ReachLevelNowTerm, nextTier)
                : LocalizationUtils.SafeLocalizeAndFormat(AlreadyMaxLevelTerm);
        var show = needed is { } points && points <= ReachNextVipLevelMaxPoints;
        reachVipLevelPanel?.SetActive(show);
        reachVipLevelBtn?.SetActive(show);
        if (getVipLevelPointsTxt != null) getVipLevelPointsTxt.Text = show ? LocalizationUtils.SafeLocalizeAndFormat(GetVipPointsTerm, needed!.Value) : "";
        if (show && reachVipLevelPriceBtnTxt != null) reachVipLevelPriceBtnTxt.Text = StringUtils.ToKMB(needed!.Value);
    }

    public void ReachNextVipLevelClicked()
    {
        var needed = PointsToNextVipLevel(out _);
        var balance = BalanceControllerScript.Instance;
        if (needed is not { } points || balance == null) return;
        if (balance.Gems < points)
        {
            SoundEffectsManager.Instance?.PlayOkSound(false);
            OutOfCurrencyPopupController.Show(OutOfCurrencyType.Gems);
            return;
        }
        SoundEffectsManager.Instance?.PlayClaimItemSound(true);
        balance.StoreAndUpdateGems(-points);
        balance.StoreAndUpdateVip(points);
        AnalyticsReporter.LogEvent(AnalyticsEventName.VipExperiencePurchased,
        [
            new AnalyticsParameter(AnalyticsParameterName.Version, VipPopupController.VIP_VERSION),
            new AnalyticsParameter(AnalyticsParameterName.Type, EnumUtils.ToCachedString(ShopVipIncrementType.Exact)),
            new AnalyticsParameter(AnalyticsParameterName.Value, points),
        ]);
        LayoutReachNextVipLevel();
    }

    // ---- the featured offer ----

    private void LayoutFeaturedOffer()
    {
        var offer = ShopContentOverrideConfig != null ? ShopContentOverrideConfig.ActivePersonalOffer : PersonalOffersManager.Instance?.ActivePersonalOffer;
        if (offer?.shortPersonalOfferLayout == null || personalOfferHolder == null)
        {
            featuredSection?.SetActive(false);
            return;
        }
        featuredSection?.SetActive(true);
        SceneObjectUtils.RemoveAllChildren(personalOfferHolder.Transform);
        var layout = SceneObject.Instantiate(offer.shortPersonalOfferLayout, personalOfferHolder).GetComponent<PersonalOfferLayout>();
        if (layout == null) return;
        layout.SetupPersonalOffer(offer, false);
        layout.PersonalOfferEnd += HideFeaturedSection;
        layout.PersonalOfferBuy += BuyFeaturedOffer;
        _personalOfferLayouts.Add(layout);
    }

    private void HideFeaturedSection() => featuredSection?.SetActive(false);

    private void BuyFeaturedOffer(string offerId)
    {
        PersonalOffersManager.Instance?.TryBuyPersonalOffer(offerId);
        ClosePopup();
    }

    // ---- tabs and scrolling ----

    public void ShopBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        ShowTabs(shopBtn);
        if (scrollRect != null) TweenScroll(() => scrollRect.VerticalNormalizedPosition, v => scrollRect.VerticalNormalizedPosition = v, 1f);
    }

    public void PacksBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        ShowTabs(packsBtn);
        ScrollToSection(packsPanel);
    }

    public void VipBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        ShowTabs(vipBtn);
        ScrollToSection(vipPanel);
    }

    // The pressed tab's button hides; the other two show.
    private void ShowTabs(SceneObject? pressed)
    {
        foreach (var tab in new[] { shopBtn, packsBtn, vipBtn }) tab?.SetActive(tab != pressed);
    }

    public void ScrollToTop()
    {
        if (scrollRectContentTransform is not { } contentRect) return;
        TweenScroll(() => contentRect.AnchoredPosition.Y, y => contentRect.AnchoredPosition = contentRect.AnchoredPosition with { Y = y }, 0f);
    }

    public void ScrollToCoins() => ScrollToSection(coinsPanel);

    public void ScrollToGems() => ScrollToSection(gemsPanel);

    public void ScrollToEnergy() => ScrollToSection(energyPanel);

    public void ScrollToVip() => ScrollToSection(vipPanel);

    private void ScrollToSection(SceneObject? section)
    {
        if (section != null) StartRoutine(ScrollToSectionRoutine(section));
    }

    /// <summary>Waits until the opening fade has ended, then scrolls the section to the top of the view.</summary>
    public IEnumerator ScrollToSectionRoutine(SceneObject section)
    {
        while (!_canAutoScroll) yield return null;
        if (scrollRectContentTransform is not { } contentRect) yield break;
        TweenScroll(() => contentRect.AnchoredPosition.Y, y => contentRect.AnchoredPosition = contentRect.AnchoredPosition with { Y = y },
            SectionScrollPosition(contentRect, section));
    }

    /// <summary>
    /// Where the content stands when <paramref name="section"/> is at the top: the heights of the active children
    /// above it, less the layout's top padding. When what follows the section is shorter than the view, the view
    /// cannot go that far: it stops instead at the start of the section whose row would show at the top, so that
    /// row's heading is in view (never part way into a section).
    /// </summary>
    public float SectionScrollPosition(UIRect contentRect, SceneObject section)
    {
        Canvas.ForceUpdateCanvases();
        var viewport = scrollRect?.ViewRect.Height ?? 0f;
        var end = contentRect.Height - viewport;
        var above = 0f;
        var lastStartInReach = 0f;
        foreach (var child in contentRect.SceneObject.Children)
        {
            if (child == section) break;
            if (child.IsDestroyed || !child.ActiveSelf) continue;
            if (above <= end) lastStartInReach = above;
            above += UIRect.Of(child).Height;
        }
        var top = contentRect.SceneObject.GetComponent<VerticalLayout>()?.Padding.Top ?? 0f;
        return (above <= end ? above : lastStartInReach) - top;
    }

    private void TweenScroll(Func<float> getter, Action<float> setter, float end)
    {
        _scrollTween?.Kill();
        if (scrollRect != null) scrollRect.Velocity = System.Numerics.Vector2.Zero;
        _scrollTween = Tween.To(getter, setter, end, ScrollSeconds).SetLink(SceneObject);
    }
}
