/*
 * Presents the contents of one card pack. Configure must come before ShowPopup, which takes no
 * pack id: it sets the pack picture, the guarantee sentence and both chance tables, and ShowPopup
 * only fades in what is there. ClosePopup fades out and reports to the popup manager from the
 * fade's callback.
 */
using Quorvanta.Collections.Runtime;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>What a card pack may hold: the pack, its guarantee sentence and the normal and golden chances by star count.</summary>
public sealed partial class CardPackDropRatePopup : PopupControllerBase
{
    public SceneObject? _content;
    public CardPackGiftView? _cardPackGiftView;
    public Label? _longDescriptionText;
    public CardDropRatePanel? _normalCardDropRatePanel;
    public CardDropRatePanel? _goldCardDropRatePanel;

    public static CardPackDropRatePopup? Instance => SingleInstance<CardPackDropRatePopup>.Instance;

    protected override void Awake() => SingleInstance<CardPackDropRatePopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<CardPackDropRatePopup>.Release(this);

    public void Configure(string cardPackId)
    {
        if (_cardPackGiftView != null)
        {
            // SetUnopened finishes its work before it returns a completed task, so nothing is left
            // to wait for.
            _ = _cardPackGiftView.SetUnopened(cardPackId);
            // The sentence is made by the pack view, so without that view the label keeps its
            // text.
            if (_longDescriptionText != null) _longDescriptionText.Text = Readable(_cardPackGiftView.GetLongGuaranteesDescription(cardPackId));
        }
        _normalCardDropRatePanel?.Configure(cardPackId);
        _goldCardDropRatePanel?.Configure(cardPackId);
    }

    // The label draws no sprites: a run of gold star tags reads as "N★" in words.
    private static string Readable(string description) =>
        StarTags().Replace(description, m => m.Groups["tag"].Captures.Count + "-star card");

    public override void ShowPopup()
    {
        if (_content == null) return;
        _content.SetActive(true);
        SceneObjectUtils.ChangeCanvasVisibility(_content, 1f, null, 0.2f);
    }

    public override void ClosePopup()
    {
        Quorvanta.Audio.Runtime.SoundEffectsManager.Instance?.PlayCancelSound(false);
        SceneObjectUtils.ChangeCanvasVisibility(_content, 0f, () =>
        {
            _content?.SetActive(false);
            PopupManagerController.Instance?.CloseCurrentPopup(this);
        }, 0.2f);
    }

    public override bool CanShowPopup() => CollectionsScreens.Controller is { IsFeatureUnlocked: true, IsFeatureAvailable: true };

    public override bool CanBeShownOverPopup() => true;

    /// <summary>
    /// One match takes a whole run of adjacent tags, and the group keeps a capture for each, so
    /// three tags in a row become "3-star card". Tags with other text between them are replaced
    /// separately.
    /// </summary>
    [GeneratedRegex("(?<tag><sprite name=\"[^\"]*\">)+")]
    private static partial Regex StarTags();
}
