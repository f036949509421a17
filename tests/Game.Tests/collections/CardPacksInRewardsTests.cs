using Brewnix.Collections;
using Brewnix.Economy;
using Brewnix.State;
using Engine.Core;
using Engine.UI;
using Game.Tests.Board;
using Game.Tests.Support;
using Quorvanta.Collections.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Collections;

/// <summary>
/// Card packs listed in the game's reward bundles (weekly levels, the pass, the garden track, offers): granted into
/// the current album, kept until one is current while none is, and pictured by their pack art either way.
/// </summary>
public sealed class CardPacksInRewardsTests
{
    private static BoardScene OpenBoard(bool albumCurrent) =>
        albumCurrent ? CollectionsBoardScene() : BoardScene.Open(level: 12, withCompleteOrdersPopup: false);

    // The board of CollectionsBoard, kept as a BoardScene so both cases dispose alike.
    private static BoardScene CollectionsBoardScene()
    {
        var scene = BoardScene.Open(level: 12, withCompleteOrdersPopup: false);
        var now = scene.Game.WallClock.GetUtcNow();
        Assert.NotNull(CollectionsPreview.MakeCurrent(CollectionsController.Find()!, CollectionsPreview.Album(), now.AddDays(-1), now.AddDays(30)));
        scene.Game.Step();
        return scene;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bundle_with_packs_grants_them_into_the_current_album_or_keeps_them_until_one_is_and_pays_the_rest_at_once(bool albumCurrent)
    {
        using var scene = OpenBoard(albumCurrent);
        var controller = CollectionsController.Find()!;
        Assert.Equal(albumCurrent, controller.CurrentAlbumState != null);
        var log = RecordingLogger.Register();
        var granted = new List<List<string>>();
        CollectionsController.OnCardPacksGrantedEvent += granted.Add;
        var (coins, gems) = (scene.User.coins, scene.User.gems);
        var bundle = new UniversalRewardConfigNS(0, 50, 3, 0, 0, 0, 0, ["card_pack_2", "card_pack_3g", "card_pack_2"]);

        scene.Game.Run(RewardController.Instance!.StoreAndUpdateUniversalReward(bundle));
        scene.Game.StepSeconds(1);

        Assert.Equal((coins + 50, gems + 3), (scene.User.coins, scene.User.gems));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Empty(log.Exceptions);
        if (!albumCurrent)
        {
            // No album, no pack processor: the packs wait with the gift queue, saved, until an album is current.
            Assert.Empty(granted);
            Assert.Equal([("card_pack_2", 2), ("card_pack_3g", 1)], HeldPacks(scene.State));
            Assert.Equal(HeldPacks(scene.State), HeldPacks(new GameState { giftsState = SavedGifts() }));
            var now = scene.Game.WallClock.GetUtcNow();
            Assert.NotNull(CollectionsPreview.MakeCurrent(controller, CollectionsPreview.Album(), now.AddDays(-1), now.AddDays(30)));
            scene.Game.StepSeconds(0.5);
            Assert.Empty(HeldPacks(scene.State));
        }
        Assert.Equal(["card_pack_2", "card_pack_2", "card_pack_3g"], controller.CurrentAlbumState!.UnopenedCardPacks.Order());
        Assert.Equal(3, granted.Sum(g => g.Count));
    }

    private static List<(string, int)> HeldPacks(GameState state) =>
        (state.giftsState?.heldInventoryItems ?? []).Select(t => (t.InventoryIdentifier, t.Quantity)).ToList();

    private static GiftsStateDto SavedGifts() =>
        new StateReference<GiftsStateDto>(SaveManager.GIFTS_STATE_KEY, () => throw new InvalidOperationException()).LoadOrMigrateState();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reward_view_shows_a_pack_in_its_pack_art_with_or_without_a_current_album(bool albumCurrent)
    {
        using var scene = OpenBoard(albumCurrent);
        var log = RecordingLogger.Register();
        var view = InventoryItemViewLook.Create<InventoryItemAndQuantityViewBase>(Ui.Canvas("Rewards").SceneObject, "Reward", 150f);

        view.Initialize("card_pack_3g", 1, false);
        scene.Game.Step();

        Assert.False(view.IsSprite);
        var pack = view._itemImageRoot!.SceneObject.GetComponentInChildren<CardPackGiftView>();
        Assert.NotNull(pack);
        Assert.Equal("card_pack_3g", pack._cardPackId);
        Assert.NotNull(pack._cardPackBottomImage!.Sprite);
        Assert.Same(pack._cardPackBottoms[2], pack._cardPackBottomImage.Sprite);
        Assert.Same(pack._cardPackGoldTop, pack._cardPackTopImage!.Sprite);
        Assert.NotNull(pack._cardPackGoldTop);
        // Built at its card width, the pack is scaled to fill the tile's icon area without leaving it.
        var fitted = UIRect.Of(pack.SceneObject).Size * pack.SceneObject.Transform.LocalScale.Y;
        var room = view._itemImageRoot.Size;
        Assert.InRange(fitted.Y, room.Y * 0.98f, room.Y * 1.01f);
        Assert.True(fitted.X <= room.X * 1.01f, fitted + " in " + room);
        Assert.Empty(log.Exceptions);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);

        // The claim flight takes a fresh pack picture too.
        var flight = view.AnimateClaimed(new ClaimAnimationArgs(false, Ui.Canvas("Flights"), System.Numerics.Vector2.Zero), out var fly);
        Assert.NotNull(fly);
        scene.Game.StepUntil(() => !flight.IsActive, 600, because: "the pack flies");
        Assert.Empty(log.Exceptions);
    }
}
