/*
 * Shows the current album and keeps its numbers up to date. TryInitializePopup first turns the
 * feature's availability into a result code, then builds the title and set tiles when the album
 * differs from the one last built, and refreshes progress and reward on each successful pass.
 * After that, AlbumStateDto's change event drives progress updates, and the base class calls back
 * when the current album is replaced while the popup is shown. State comes from
 * CollectionsScreens.Controller on each use, while _currentAlbumConfig remembers which album the
 * tiles belong to.
 */
using Engine.Core;
using Engine.UI;
using Quorvanta.Collections.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// The album screen: the current album's title and time remaining, its owned/total progress, the grid of its
/// card sets (three per row), its reward (or that it was claimed), the star-point exchange button and the info button.
/// </summary>
public sealed class CollectionsPopup : CollectionsPopupBase
{
    /// <summary>
    /// CollectionsPopupsLook.Album fills these references when it adds the component. They are
    /// nullable, and a missing label, slider or container is skipped instead of failing.
    /// </summary>
    public SceneObject? _cardSetsLayoutGroup;
    public SceneObject? _albumRewardsLayoutGroup;
    public SceneObject? _albumRewardsAvailableContainer;
    public SceneObject? _albumRewardsClaimedContainer;
    public ProgressBar? _albumProgressSlider;
    public Label? _albumTitleText;
    public Label? _progressText;
    public CardExchangeButton? _cardExchangeButton;
    public Prefab? _cardSetsRowPrefab;
    public Prefab? _cardSetButtonPrefab;
    public Prefab? _rewardPrefab;
    public int _cardSetsPerRow = 3;
    /// <summary>
    /// The album that the title and tiles were built for. Its EngineId is compared with the
    /// controller's album to decide whether the grid must be rebuilt.
    /// </summary>
    public FirestoreAlbumData? _currentAlbumConfig;

    public static CollectionsPopup? Instance => SingleInstance<CollectionsPopup>.Instance;

    protected override void Awake() => SingleInstance<CollectionsPopup>.TryClaim(this);

    protected override void Start()
    {
        base.Start();
        AlbumStateDto.OnAlbumStateChangedEvent += OnCardsInAlbumChanged;
    }

    protected override void OnDestroy()
    {
        // The event is static and would keep this popup reachable and called after its
        // destruction, so the subscription made in Start is undone here.
        AlbumStateDto.OnAlbumStateChangedEvent -= OnCardsInAlbumChanged;
        SingleInstance<CollectionsPopup>.Release(this);
        base.OnDestroy();
    }

    public override bool CanShowPopup() => CollectionsScreens.Controller is { IsFeatureUnlocked: true };

    protected override PopupInitializationError TryInitializePopup()
    {
        var controller = CollectionsScreens.Controller;
        if (controller == null) return PopupInitializationError.FeatureUnavailable;
        switch (controller.Availability)
        {
            case Quorvanta.Features.Runtime.FeatureAvailability.RequiresInitialization:
                // Starts the initialization without waiting for it. The caller gets TryAgain, and
                // a later attempt sees whatever availability has been reached by then.
                _ = controller.Initialize();
                return PopupInitializationError.TryAgain;
            case Quorvanta.Features.Runtime.FeatureAvailability.Unavailable:
                return PopupInitializationError.FeatureUnavailable;
            case Quorvanta.Features.Runtime.FeatureAvailability.Pending:
                return PopupInitializationError.TryAgain;
            case Quorvanta.Features.Runtime.FeatureAvailability.RequiresUpdate:
                return PopupInitializationError.MissingAssets;
        }
        var album = controller.CurrentAlbumConfiguration;
        if (album == null) return PopupInitializationError.Inactive;
        try
        {
            // Instantiating the grid is kept for a change of album. Reopening the same album keeps
            // its tiles and goes straight to the progress and reward updates below.
            if (_currentAlbumConfig == null || _currentAlbumConfig.EngineId != album.EngineId)
            {
                _currentAlbumConfig = album;
                UpdateAlbumTitle();
                UpdateAlbumCardSets();
            }
            UpdateAlbumProgress();
            UpdateAlbumRewards();
            return PopupInitializationError.None;
        }
        catch (Exception e)
        {
            Logger.LogException(e);
            return PopupInitializationError.MissingAssets;
        }
    }

    protected override void OnFinishInitialize()
    {
        // Rebuild the layout of the freshly made grid before it fades in.
        _content?.SetActive(false);
        _content?.SetActive(true);
        base.OnFinishInitialize();
    }

    private void UpdateAlbumTitle()
    {
        if (_albumTitleText != null) _albumTitleText.Text = _currentAlbumConfig?.Title ?? "";
    }

    public void UpdateAlbumCardSets()
    {
        if (_cardSetsLayoutGroup == null || _cardSetsRowPrefab == null || _cardSetButtonPrefab == null) return;
        SceneObjectUtils.RemoveAllChildren(_cardSetsLayoutGroup.Transform);
        var sets = _currentAlbumConfig?.CardSets ?? [];
        // At least 1, because the value is a divisor below.
        var perRow = Math.Max(1, _cardSetsPerRow);
        var rows = new List<SceneObject>();
        // Rounds up so that a partly filled last row gets its own object: 7 sets at 3 per row give
        // (7 + 2) / 3 = 3 rows, and set index 6 lands in rows[2].
        for (var r = 0; r < (sets.Count + perRow - 1) / perRow; r++) rows.Add(SceneObject.Instantiate(_cardSetsRowPrefab, _cardSetsLayoutGroup));
        var albumState = CollectionsScreens.Controller?.CurrentAlbumState;
        for (var i = 0; i < sets.Count; i++)
            SceneObject.Instantiate<CardSetButton>(_cardSetButtonPrefab, rows[i / perRow]).Initialize(albumState, sets[i]);
    }

    public void UpdateAlbumProgress()
    {
        var controller = CollectionsScreens.Controller;
        var owned = controller?.GetNumberOfUniqueOwnedCardsInCurrentAlbum() ?? 0;
        var total = _currentAlbumConfig?.GetTotalCardsInAlbum() ?? 0;
        if (_progressText != null) _progressText.Text = string.Format("{0}/{1}", owned, total);
        // The cast avoids integer division, which would give 0 until the album is full: 45 of 90
        // gives 0.5. An album without cards shows an empty bar instead of dividing by zero.
        if (_albumProgressSlider != null) _albumProgressSlider.Value = total == 0 ? 0 : owned / (float)total;
        if (_cardSetsLayoutGroup == null) return;
        // Inactive tiles are included, so the grid is also current when the change arrives while
        // the popup is hidden.
        foreach (var tile in _cardSetsLayoutGroup.GetComponentsInChildren<CardSetButton>(includeInactive: true)) tile.UpdateProgress();
    }

    public void UpdateAlbumRewards()
    {
        var claimed = CollectionsScreens.Controller?.CurrentAlbumState?.ClaimedAlbum ?? false;
        _albumRewardsClaimedContainer?.SetActive(claimed);
        _albumRewardsAvailableContainer?.SetActive(!claimed);
        CollectionsScreens.ShowRewards(_albumRewardsLayoutGroup, claimed ? null : _rewardPrefab, _currentAlbumConfig?.Reward);
    }

    private void OnCardsInAlbumChanged(AlbumStateDto albumState, AlbumStateDto.AlbumStateChangeType changeType)
    {
        // The event is shared by all album states, so changes to an album other than the current
        // one are ignored.
        if (albumState == CollectionsScreens.Controller?.CurrentAlbumState) UpdateAlbumProgress();
    }

    /// <summary>
    /// The base calls this for a non-null state while the content is active. Running the
    /// initialization again rebuilds the grid if the album's EngineId changed.
    /// </summary>
    protected override void OnCurrentAlbumChangedInternal(AlbumStateDto albumState) => TryInitializePopup();

    public void ShowInfo()
    {
        CollectionsScreens.PlayOk();
        PopupManagerController.Instance?.ShowPopup(CollectionsInfoPopup.Instance, true);
    }

    /// <summary>Declared for the album screen's failures; not raised by it.</summary>
    public sealed class CollectionsPopupException(string message) : Exception(message);
}
