using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.Utils;
using Engine.Core;
using Engine.Localization;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// One personal offer on screen: title, discount, price, one line per reward (items first, then the currencies in
/// a fixed order) and the countdown. It raises <see cref="PersonalOfferEnd"/> once the offer has ended (checked
/// about once a second) and <see cref="PersonalOfferBuy"/> from its buy button; its owner hooks both after set-up.
/// </summary>
public class PersonalOfferLayout : QuorvantaSceneBehaviour
{
    public Label? timerTxt;
    public Label? titleTxt;
    public Label? saleValueTxt;

    /// <summary>Template of one reward line.</summary>
    public Prefab? rewardItem;

    public SceneObject? rewardsHolder;

    /// <summary>Shown only where the owner asks for it.</summary>
    public SceneObject? avatar;

    public Sprite? coins;
    public Sprite? energy;
    public Sprite? gems;
    public Sprite? vipPoints;
    public Sprite? zestgold;
    public Sprite? zestcoin;

    /// <summary>The store price label, when the view has one.</summary>
    public IAPPriceComponent? iapPriceComponent;

    public string _energyTitleText = "Energy";
    public string _gemsTitleText = "Gems";
    public string _coinsTitleText = "Coins";
    public string _vipPointsTitleText = "VIP Points";
    public string _cashTitleText = "Cash";
    public string _zestcoinTitleText = "Zestcoin";

    private PersonalOfferConfig? _personalOfferConfig;
    private readonly List<PersonalOfferLayoutRewardItem> _rewardItems = [];

    /// <summary>Raised once the shown offer has ended.</summary>
    public event Action PersonalOfferEnd = delegate { };

    /// <summary>Raised by the buy button with the offer's product id.</summary>
    public event Action<string> PersonalOfferBuy = delegate { };

    public PersonalOfferConfig? Offer => _personalOfferConfig;

    /// <summary>The reward lines of the last set-up, in order.</summary>
    public IReadOnlyList<PersonalOfferLayoutRewardItem> RewardItems => _rewardItems;

    public virtual void SetupPersonalOffer(PersonalOfferConfig config, bool needAvatar)
    {
        ArgumentNullException.ThrowIfNull(config);
        _personalOfferConfig = config;
        if (rewardsHolder != null) SceneObjectUtils.RemoveAllChildren(rewardsHolder.Transform);
        if (titleTxt != null) titleTxt.Text = string.IsNullOrEmpty(config.title) ? "" : LocalizationManager.GetTranslation(config.title);
        if (saleValueTxt != null)
            saleValueTxt.Text = string.IsNullOrEmpty(config.formattableDiscount) ? "" : LocalizationUtils.SafeLocalizeAndFormat(config.formattableDiscount, config.discountValue);
        iapPriceComponent?.SetIAPConfig(config.iapConfig);
        _rewardItems.Clear();
        avatar?.SetActive(needAvatar);

        foreach (var reward in config.rewardConfig.itemRewardConfigs) AddItemLine(reward);
        var r = config.rewardConfig;
        AddCurrencyLine(r.energy, energy, _energyTitleText, MergeSequenceType.Energy);
        AddCurrencyLine(r.gems, gems, _gemsTitleText, MergeSequenceType.Gems);
        AddCurrencyLine(r.coins, coins, _coinsTitleText, MergeSequenceType.Coins);
        AddCurrencyLine(r.vipPoints, vipPoints, _vipPointsTitleText, MergeSequenceType.VipPoints);
        AddCurrencyLine(r.zestgold, zestgold, _cashTitleText, MergeSequenceType.Zestgold);
        AddCurrencyLine(r.zestcoin, zestcoin, _zestcoinTitleText, MergeSequenceType.Zestcoin);

        timerTxt?.SceneObject.SetActive(config.duration >= 0);
        if (config.duration >= 0) RefreshTimer();
    }

    private PersonalOfferLayoutRewardItem? NewLine()
    {
        if (rewardItem == null || rewardsHolder == null) return null;
        var line = SceneObject.Instantiate(rewardItem, rewardsHolder).GetComponent<PersonalOfferLayoutRewardItem>();
        if (line != null) _rewardItems.Add(line);
        return line;
    }

    private void AddItemLine(PersonalOfferRewardItemConfig reward)
    {
        var line = NewLine();
        if (line == null) return;
        var factory = ItemsFactoryControllerScript.Instance;
        if (factory != null && factory.TryGetMergeItemById(reward.itemRewardId, out var template))
        {
            line.SetPicture(BoardArt.Picture(template.sprite));
            line.SetTexts(ItemName(template), reward.count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        var translated = InventoryItemPictures.TranslateForDisplay(reward.itemRewardId, reward.count);
        var picture = InventoryItemPictures.GetSpriteOrPrefab(translated.InventoryIdentifier, null, true);
        if (picture.Sprite is Sprite sprite) line.SetPicture(sprite);
        else if (picture.SceneObject is SceneObject composed)
        {
            var id = translated.InventoryIdentifier;
            line.SetPictureObject(composed, new Prefab(id, parent => FreshPicture(id, parent)));
        }
        line.SetTexts("", translated.Quantity.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // A flying copy gets its own picture object from the registrar.
    private static SceneObject FreshPicture(string id, SceneObject? parent)
    {
        var obj = InventoryItemPictures.GetSpriteOrPrefab(id, 1, true).SceneObject as SceneObject ?? new SceneObject(id);
        obj.SetParent(parent, keepWorldPosition: false);
        return obj;
    }

    private static string ItemName(MergeItemTemplate template)
    {
        var term = template.gameboardItemConfig?.itemName;
        return string.IsNullOrEmpty(term) ? template.ItemId ?? "" : LocalizationManager.GetTranslation(term);
    }

    private void AddCurrencyLine(int amount, Sprite? picture, string title, MergeSequenceType currency)
    {
        if (amount <= 0) return;
        var line = NewLine();
        if (line == null) return;
        line.SetPicture(picture);
        line.SetTexts(title, StringUtils.ValueWithComma(amount));
        line.currencyType = currency;
    }

    private void RefreshTimer()
    {
        if (timerTxt == null || _personalOfferConfig == null) return;
        var seconds = PersonalOffersManager.Instance?.GetTotalSecondsLeftForPersonalOfferConfig(_personalOfferConfig) ?? 0;
        timerTxt.Text = TimeUtils.TimeHhMmSs(Math.Max(0, seconds));
    }

    protected override Task InternalUpdate()
    {
        var config = _personalOfferConfig;
        if (config == null || config.duration < 0) return Task.CompletedTask;
        if (PersonalOffersManager.Instance?.IsPersonalOfferConfigActive(config) == true) RefreshTimer();
        else
        {
            PersonalOfferButtonController.Instance?.CheckVisibility();
            PersonalOfferEnd();
        }
        return Task.CompletedTask;
    }

    public void BuyBtnClicked()
    {
        SoundEffectsManager.Instance?.PlayOkSound(false);
        if (_personalOfferConfig != null) PersonalOfferBuy(_personalOfferConfig.OfferItemId);
    }
}

/// <summary>One reward line of an offer view: its picture (or a picture object), title, count and, for currencies, the currency.</summary>
public class PersonalOfferLayoutRewardItem : SceneBehaviour
{
    public Image? rewardImage;
    public SceneObject? imageHolder;
    public Label? titleTxt;
    public Label? countTxt;

    /// <summary>Set only on currency lines.</summary>
    public MergeSequenceType? currencyType;

    public void SetPicture(Sprite? sprite)
    {
        if (rewardImage != null && sprite != null) rewardImage.Sprite = sprite;
    }

    /// <summary>Shows a picture object under the holder in place of the image: scale 1, centred, fitted square.</summary>
    public void SetPictureObject(SceneObject picture, Prefab? template = null)
    {
        PictureTemplate = template;
        if (imageHolder == null)
        {
            SceneObject.Destroy(picture);
            return;
        }
        if (rewardImage != null) rewardImage.Enabled = false;
        picture.SetParent(imageHolder, keepWorldPosition: false);
        picture.Transform.LocalScale = System.Numerics.Vector2.One;
        picture.Transform.LocalPosition = System.Numerics.Vector2.Zero;
        if (picture.GetComponent<AspectRatioFitter>() == null)
            picture.AddComponent<AspectRatioFitter>(f =>
            {
                f.Mode = AspectMode.FitInParent;
                f.AspectRatio = 1f;
            });
    }

    public void SetTexts(string title, string count)
    {
        if (titleTxt != null)
        {
            titleTxt.Text = title;
            titleTxt.SceneObject.SetActive(!string.IsNullOrEmpty(title));
        }
        if (countTxt != null) countTxt.Text = count;
    }

    /// <summary>Makes a fresh copy of the picture object, for flights.</summary>
    public Prefab? PictureTemplate { get; private set; }

    /// <summary>The picture object under the holder, when there is one.</summary>
    public SceneObject? PictureObject => imageHolder?.Children.FirstOrDefault(c => !c.IsDestroyed);
}
