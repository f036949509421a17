/*
 * Stages the card-collection screens on a real main board for one of four scene names. Register
 * files a scene builder under the name and loads it at once; the builder makes a level-12 save,
 * builds the main scene and adds a CollectionsDemo whose flags come from the name. The demo then
 * works from Update, one stage per frame: it prepares the album, opens the album popup or grants a
 * pack, and afterwards polls until the popup it needs is there to act on.
 */
using Brewnix.Collections;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Collections.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.App.Collections;

/// <summary>
/// Showcase scenes of card collections on the main board, with the preview album current and part of it
/// collected. "collections": the album popup. "collections-set": its second set's page over it. "collections-exchange": the star exchange over it, the
/// first box's contents peeked at. "cardpack": a
/// granted three-star pack in its popup, frozen half way through tearing open.
/// </summary>
internal static class CollectionsShowcase
{
    public const string AlbumName = "collections";
    public const string PackName = "cardpack";
    public const string SetName = "collections-set";
    public const string ExchangeName = "collections-exchange";

    public static void Register(string name)
    {
        SceneManager.Register(name, _ =>
        {
            var state = FreshBoardGame.NewState();
            var user = state.userState!;
            user.level = 12;
            user.lastRewardedLevel = 12;
            user.energy = 92;
            user.coins = 1640;
            user.gems = 60;
            SaveManager.CreateLoaded(state).tutorialState = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
            BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName).Build();
            new SceneObject("CollectionsDemo").AddComponent<CollectionsDemo>(d =>
            {
                // At most one flag is set; for "collections" all three stay false, so the demo
                // stops at the album popup.
                d.OpenPack = name == PackName;
                d.OpenSet = name == SetName;
                d.OpenExchange = name == ExchangeName;
            });
        });
        SceneManager.LoadScene(name);
    }
}

/// <summary>Makes the preview album current with some cards owned, then opens the album or grants a pack and tears it.</summary>
internal sealed class CollectionsDemo : SceneBehaviour
{
    public bool OpenPack;
    public bool OpenSet;
    public bool OpenExchange;
    /// <summary>
    /// Counts only the frames on which the album's content is active and the exchange popup exists,
    /// so it stands still until both are there.
    /// </summary>
    private int _exchangeStep;
    private bool _setOpened;

    private bool _albumReady;
    private bool _shown;
    private bool _tapped;

    /// <summary>
    /// The demo object is added after the main scene is built, so a serving popup made by that
    /// build can be found here; with none, the call does nothing.
    /// </summary>
    protected override void Awake() => BoardShowcase.DropServingPopup();

    protected override void Update()
    {
        if (CollectionsController.Find() is not { } controller || SaveManager.Instance is not { } save) return;
        if (!_albumReady)
        {
            // Set before the work, so the setup is tried once even when MakeCurrent returns null;
            // the cards and claims are then skipped, but the popup stage still follows.
            _albumReady = true;
            if (controller.FeatureState == null) save.InitializeFeatureStatesToDefaults();
            var now = Clock.UtcNowOffset;
            var album = CollectionsPreview.Album();
            // The album's window runs from 12 days ago to 47 days and 5 hours ahead, so it is
            // current whatever the machine's date.
            if (CollectionsPreview.MakeCurrent(controller, album, now.AddDays(-12), now.AddDays(47).AddHours(5)) is { } state)
            {
                CollectionsPreview.Own(state, album, [9, 7, 5, 9, 3, 1]);
                // The same card, the ninth of the second set, is handed over four times.
                state.AddCardsToAlbum([album.CardSets![1]!.Cards![8]!.EngineId!, album.CardSets![1]!.Cards![8]!.EngineId!, album.CardSets![1]!.Cards![8]!.EngineId!, album.CardSets![1]!.Cards![8]!.EngineId!]);
                state.AddCardsToAlbum([album.CardSets![0]!.Cards![0]!.EngineId!, album.CardSets![0]!.Cards![3]!.EngineId!, album.CardSets![3]!.Cards![1]!.EngineId!]);
                state.ClaimCardSet(album.CardSets![0]!.EngineId!);
                state.ClaimCardSet(album.CardSets![3]!.EngineId!);
            }
            return;
        }
        if (!_shown)
        {
            _shown = true;
            if (OpenPack) controller.GrantCardPacks(["card_pack_3"]);
            else PopupManagerController.Instance?.ShowPopupIfNotEnqueued(CollectionsPopup.Instance, true);
            return;
        }
        // The second tile may not exist on the popup's first frames; the pattern then fails and
        // the flag stays false, so the next frame tries again.
        if (OpenSet && !_setOpened && CollectionsPopup.Instance is { _content.ActiveSelf: true } albumPopup
            && albumPopup._cardSetsLayoutGroup!.GetComponentsInChildren<CardSetButton>().ElementAtOrDefault(1) is { } tile)
        {
            _setOpened = true;
            tile.OnClick();
        }
        if (OpenExchange && CollectionsPopup.Instance is { _content.ActiveSelf: true } && CardExchangePopup.Instance is { } exchange)
        {
            if (_exchangeStep == 0) PopupManagerController.Instance?.ShowPopupIfNotEnqueued(exchange, true);
            // Thirty counted frames after the exchange was queued, the last row the search returns
            // has its box clicked.
            if (_exchangeStep == 30) exchange._cardExchangeLayoutGroup?.GetComponentsInChildren<CardExchangeRow>().LastOrDefault()?.OnRewardBoxClick();
            _exchangeStep++;
        }
        if (!OpenPack || OpenCollectionsGiftPopup.Instance is not { } popup) return;
        if (!_tapped && popup._tapToOpenBtn is { ActiveSelf: true })
        {
            _tapped = true;
            popup.TapToOpenClick();
        }
        var pack = popup.SceneObject.GetComponentInChildren<CardPackGiftView>(includeInactive: true);
        // Checked every frame, so the tear stops on the first frame at or past 45% of its length:
        // a 2-second tear would hold at about 0.9 seconds.
        if (pack?.TearSequence is { IsActive: true } tear && tear.Elapsed() >= tear.Duration() * 0.45f) tear.Pause();
    }
}
