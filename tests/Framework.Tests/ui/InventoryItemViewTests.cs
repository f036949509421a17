/*
 * Checks how an inventory item view turns an item identifier and a quantity into a picture and a
 * text, and how it animates a claim. Views are built on a shared canvas by NewView, and their
 * items come from the PictureProcessor that the constructor registers, so that must happen before
 * a view is initialised. Initialize looks up the item through that processor or a registered
 * picture source, and the tests then read the view's image, icon root and text. The claim tests go
 * on to AnimateClaimed and follow the flying copies until they are destroyed.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.Tests.Support;
using Quorvanta.Audio.Runtime;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.ui;

public sealed class InventoryItemViewTests : HeadlessFrameworkTest
{
    private readonly Canvas _canvas;
    private readonly PictureProcessor _items;

    public InventoryItemViewTests()
    {
        _canvas = Ui.Canvas("Screen");
        // The instance is kept because its Packs list lets tests inspect the composed pictures
        // that were built for the views.
        _items = PictureProcessor.Register();
    }

    private InventoryItemAndQuantityViewBase NewView(Action<InventoryItemAndQuantityViewBase>? configure = null) =>
        InventoryItemViewLook.Create(_canvas.SceneObject, "Reward", configure: configure);

    private static string Text(InventoryItemAndQuantityViewBase view) => view._quantityText!.Text;

    [Fact]
    public void A_sprite_item_shows_in_the_image_and_the_same_pair_again_changes_nothing()
    {
        var view = NewView();
        view.Initialize("coins", 5, false);
        Assert.Same(PictureProcessor.Coins, view._itemImage!.Sprite);
        Assert.True(view._itemImage.Enabled);
        Assert.Equal("5", Text(view));

        // The text is altered by hand so that a redraw would show: had the second Initialize done
        // its work again, the text would be back to "5". The last argument differs between the two
        // calls, and the repeat is still skipped.
        view._quantityText!.Text = "changed";
        view.Initialize("coins", 5, true);

        Assert.Equal("changed", Text(view));
    }

    /// <summary>
    /// With ones hidden, a quantity of 1 gives an empty text while 2 still prints. The last row
    /// passes a .NET number format through, so 12500 becomes 12,500.
    /// </summary>
    [Theory]
    // show ones, format, quantity → text
    [InlineData(true, "{0}", 1, "1")]
    [InlineData(false, "{0}", 1, "")]
    [InlineData(false, "{0}", 2, "2")]
    [InlineData(true, "x{0}", 12, "x12")]
    [InlineData(true, "{0:N0}", 12500, "12,500")]
    public void The_quantity_text_follows_the_format_and_may_hide_a_one(bool showOne, string format, int quantity, string expected)
    {
        var view = NewView(v =>
        {
            v._showQuantityIfOne = showOne;
            v._quantityFormat = format;
        });

        view.Initialize("gems", quantity, false);

        Assert.Equal(expected, Text(view));
    }

    [Fact]
    public void A_quantity_format_that_is_no_format_is_logged_and_the_number_shown()
    {
        // The placeholder {1} asks for a second argument, but the quantity is the one value there
        // is to format. The view falls back to the plain number, so 3 still shows as "3".
        var view = NewView(v => v._quantityFormat = "{1} coins");

        view.Initialize("coins", 3, false);

        Assert.Equal("3", Text(view));
        Assert.Equal(["InventoryItemAndQuantityViewBase: the quantity format '{1} coins' of Reward is not a format; showing the number."], Log.At(LogLevel.Error));
    }

    [Fact]
    public void A_placeholder_shows_its_current_item_with_the_quantity_multiplied_out()
    {
        var view = NewView();

        view.Initialize("placeholder", 2, false);

        Assert.Equal("gems", view.ItemId);
        // Translate turns 2 placeholders into 2 * 5 = 10 gems, and the view keeps the translated
        // identifier and quantity rather than the ones it was given.
        Assert.Equal(10, view.Quantity);
        Assert.Equal("10", Text(view));
        Assert.Same(PictureProcessor.Gems, view._itemImage!.Sprite);
    }

    [Fact]
    public void A_composed_icon_fills_the_icon_root_gets_the_store_look_and_goes_when_the_item_changes()
    {
        var view = NewView();

        view.Initialize("pack", 1, true);

        var pack = _items.Packs.Single();
        Assert.Same(view._itemImageRoot!.SceneObject, pack.Parent);
        Assert.True(view._itemImageRoot.SceneObject.ActiveSelf);
        Assert.False(view._itemImage!.Enabled);
        Assert.Equal(AspectMode.FitInParent, pack.GetComponent<AspectRatioFitter>()!.Mode);
        // IapLook counts its ConfigureForIap calls, so 1 means the new icon was told once and not
        // again.
        Assert.Equal(1, pack.GetComponent<IapLook>()!.Configured);

        // Hiding the icon switches off the root that holds the pack. The image was already
        // disabled for a composed item and must stay so.
        view.ShowIcon(false);
        Assert.False(view._itemImageRoot.SceneObject.ActiveSelf);
        Assert.False(view._itemImage.Enabled);

        view.Initialize("coins", 3, false);
        // Gives the removal of the old pack a frame to take effect before IsDestroyed is read.
        Game.Step();
        Assert.True(pack.IsDestroyed);
        Assert.True(view._itemImage.Enabled);
        Assert.False(view._itemImageRoot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_item_without_a_picture_is_logged_except_the_free_item()
    {
        var view = NewView();

        view.Initialize("mystery", 3, false);
        // PictureProcessor returns no picture for "free" just as for "mystery", yet the expected
        // log below holds the "mystery" line alone.
        view.Initialize("free", 1, false);

        Assert.Equal(["InventoryItemAndQuantityViewBase.Initialize: No sprite or prefab found for item ID mystery"], Log.At(LogLevel.Error));
        Assert.False(view._itemImage!.Enabled);
    }

    [Fact]
    public void An_item_without_a_processor_shows_by_its_picture_source_while_a_registered_processor_keeps_its_own_picture()
    {
        // "seasonal" is unknown to PictureProcessor, while "coins" is known to both sides.
        // Registering one source for the two shows that it fills a gap but does not override a
        // processor.
        var seasonal = new Sprite(Shapes.RoundedFill(8).Texture, name: "seasonal");
        Quorvanta.Inventory.Runtime.InventoryItemPictures.Register(["seasonal", "coins"],
            (_, _) => Quorvanta.Inventory.Runtime.SpriteOrPrefab.FromSprite(seasonal));
        var view = NewView();
        var coins = NewView();

        view.Initialize("seasonal", 2, false);
        coins.Initialize("coins", 1, false);

        Assert.Same(seasonal, view._itemImage!.Sprite);
        Assert.Equal(("seasonal", 2, "2"), (view.ItemId, view.Quantity, Text(view)));
        Assert.Same(PictureProcessor.Coins, coins._itemImage!.Sprite);
        Assert.Empty(Log.Exceptions);
        Assert.Empty(Log.At(LogLevel.Error));

        // Without its source the item is unknown again: reported by the registrar and logged by the view.
        Quorvanta.Inventory.Runtime.InventoryItemPictures.Unregister(["seasonal"]);
        // A fresh view is needed here: the earlier one already holds this pair and would skip the
        // lookup.
        NewView().Initialize("seasonal", 2, false);
        Assert.Contains(Log.Exceptions, e => e.Message == "No processor for identifier: seasonal");
        Assert.Equal(["InventoryItemAndQuantityViewBase.Initialize: No sprite or prefab found for item ID seasonal"], Log.At(LogLevel.Error));
    }

    [Fact]
    public void The_reward_scheme_darkens_the_outline_or_colours_the_text_itself()
    {
        // White shaded by 0.5 gives 255 * 0.5 = 127.5 per channel, which is expected as 128. The
        // text's own colour must stay as it was.
        var outlined = NewView(v => v._shadeTextOutlineValue = 0.5f);
        var textColour = outlined._quantityText!.Color;
        outlined.SetRewardColorScheme(Color.White);
        Assert.Equal(Color.FromBytes(128, 128, 128), outlined._quantityText.OutlineColor);
        Assert.Equal(textColour, outlined._quantityText.Color);

        // With the solid option the colour goes to the text itself, unshaded.
        var solid = NewView(v => v._solidColorAmountText = true);
        solid.SetRewardColorScheme(Color.Red);
        Assert.Equal(Color.Red, solid._quantityText!.Color);
    }

    [Fact]
    public void Claiming_an_item_without_a_picture_gives_an_empty_flight_and_no_view()
    {
        var view = NewView();
        view.Initialize("mystery", 3, false);

        // The returned flight is empty but not null, so a caller can still append to it and wait
        // for it without a special case.
        var flight = view.AnimateClaimed(new ClaimAnimationArgs(false, _canvas, new Vector2(900, 1800)), out var flyView);

        Assert.Null(flyView);
        Assert.Equal(0f, flight.Duration());
    }

    [Fact]
    public void Claiming_flies_copies_from_the_view_to_the_end_with_the_claim_sound_and_cleans_up()
    {
        SoundEffectsManager.CreateDefault();
        var view = NewView();
        view.Transform.Position = new Vector2(300, 500);
        view.Initialize("coins", 4, false);
        var done = false;

        var flight = view.AnimateClaimed(new ClaimAnimationArgs(true, _canvas, new Vector2(900, 1800)), out var flyView);
        // Appended behind the flight's own steps, so it runs once they have finished and marks the
        // true end of the sequence.
        flight.AppendCallback(() => done = true);

        Assert.Contains("claim_item", ((SilentAudioBackend)AudioEngine.Backend).OneShots.Select(e => e.Clip));
        Assert.NotNull(flyView);
        Assert.Same(_canvas.SceneObject, flyView!.SceneObject.Parent);
        Assert.Equal(new Vector2(300, 500), flyView.Transform.Position);
        // One child per flying copy: a quantity of 4 coins gives 4.
        Assert.Equal(4, flyView.SceneObject.Children.Count);
        // The claim works on copies, so the source view goes on showing its own picture.
        Assert.True(view._itemImage!.Enabled);

        Game.StepSeconds(2.6);
        Assert.True(done);
        Assert.True(flyView.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Claiming_a_composed_item_builds_one_picture_per_copy_and_destroys_them_all()
    {
        var view = NewView();
        view.Initialize("pack", 2, false);
        // Initialize has built one pack for the view's own icon, so this is 1, and also the index
        // of the next pack in Packs.
        var built = _items.PacksBuilt;

        var flight = view.AnimateClaimed(new ClaimAnimationArgs(false, _canvas, new Vector2(900, 1800)), out var flyView);

        // One picture is asked for the claim and one per flying copy; the asked one is not shown.
        Assert.Equal(built + 3, _items.PacksBuilt);
        // Index 1 is the picture requested for the claim itself; indexes 2 and 3 are the two
        // flying copies. That makes 1 + 3 = 4 packs built.
        Assert.False(_items.Packs[built].ActiveSelf);
        // Complete jumps to the end of the flight instead of playing it, and the step after it
        // lets the destroyed objects go.
        flight.Complete();
        Game.Step();
        // Skipping the first pack leaves those made for the claim. Pack 0 belongs to the view and
        // must survive, as the last assertion checks.
        Assert.All(_items.Packs.Skip(built), p => Assert.True(p.IsDestroyed));
        Assert.True(flyView!.SceneObject.IsDestroyed);
        Assert.False(_items.Packs[0].IsDestroyed);
    }
}
