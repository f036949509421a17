/*
 * Lets the player trade duplicate-card points for rewards. ShowPopup reads the points, builds one
 * CardExchangeRow per configured exchange and fades the content in. When a row completes an
 * exchange it raises a static event; this popup then rewrites the total while the rows refresh
 * their own buttons.
 */
using Quorvanta.Collections.Runtime;
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>The star-point exchange: the player's points and one row per exchange of the controller, rebuilt on every show.</summary>
public sealed class CardExchangePopup : PopupControllerBase
{
    public SceneObject? _content;
    public Label? _currentDuplicateCardPointsText;
    public SceneObject? _cardExchangeLayoutGroup;
    public Prefab? _cardExchangeRowPrefab;

    public static CardExchangePopup? Instance => SingleInstance<CardExchangePopup>.Instance;

    protected override void Awake() => SingleInstance<CardExchangePopup>.TryClaim(this);

    /// <summary>
    /// The event is static and would keep a destroyed popup reachable, so OnDestroy has to remove
    /// this handler.
    /// </summary>
    protected override void Start() => CardExchangeRow.OnCardExchangeCompletedEvent += OnExchangeCompleted;

    protected override void OnDestroy()
    {
        CardExchangeRow.OnCardExchangeCompletedEvent -= OnExchangeCompleted;
        SingleInstance<CardExchangePopup>.Release(this);
    }

    private void OnExchangeCompleted() => UpdateCurrentPoints();

    /// <summary>
    /// Returns the number it has just written, so ShowPopup gives the rows the same total the
    /// player sees; without a controller it is 0.
    /// </summary>
    public int UpdateCurrentPoints()
    {
        var points = CollectionsScreens.Controller?.GetCurrentDuplicateCardPoints() ?? 0;
        if (_currentDuplicateCardPointsText != null) _currentDuplicateCardPointsText.Text = points.ToString(CultureInfo.InvariantCulture);
        return points;
    }

    public override bool CanShowPopup() => CollectionsScreens.Controller is { IsFeatureUnlocked: true, IsFeatureAvailable: true };

    public override bool CanBeShownOverPopup() => true;

    public override void ShowPopup()
    {
        var points = UpdateCurrentPoints();
        if (_cardExchangeLayoutGroup != null && _cardExchangeRowPrefab != null)
        {
            SceneObjectUtils.RemoveAllChildren(_cardExchangeLayoutGroup.Transform);
            foreach (var config in CollectionsScreens.Controller?.CardExchangeConfigurations ?? [])
                SceneObject.Instantiate<CardExchangeRow>(_cardExchangeRowPrefab, _cardExchangeLayoutGroup).Initialize(config, points);
        }
        if (_content == null) return;
        SceneObject.SetAsLastSibling();
        _content.SetActive(true);
        SceneObjectUtils.ChangeCanvasVisibility(_content, 1f, null, 0.2f);
    }

    public override void ClosePopup()
    {
        Quorvanta.Audio.Runtime.SoundEffectsManager.Instance?.PlayCancelSound(false);
        // The open tooltip is static state shared by the rows, so it is hidden at once rather than
        // left open behind a closed popup.
        CardExchangeRow.HideCurrentRewardTooltip(true);
        // The manager is told from the fade's callback, not right away, so this popup stays the
        // current one while it fades out.
        SceneObjectUtils.ChangeCanvasVisibility(_content, 0f, () =>
        {
            _content?.SetActive(false);
            PopupManagerController.Instance?.CloseCurrentPopup(this);
        }, 0.2f);
    }
}
