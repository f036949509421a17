/*
 * Opens the out-of-gems popup at two player levels and follows its shop button: the popup closes
 * in both cases, but the shop appears only at the level where it is unlocked.
 */
using Brewnix.Shop;

namespace Game.Tests.Shop;

public class OutOfCurrencyPopupTests
{
    [Theory]
    [InlineData(5, true)]
    [InlineData(2, false)]
    public void Out_of_gems_shows_only_the_gems_picture_and_leads_to_the_shops_gems_when_it_is_open(int level, bool shopOpens)
    {
        using var scene = ShopTestScene.Open(level);
        var popup = OutOfCurrencyPopupController.Instance!;
        scene.MakeWay();
        OutOfCurrencyPopupController.Show(OutOfCurrencyType.Gems);
        scene.Game.StepUntil(() => popup.content!.ActiveSelf, 30, because: "the popup shows");
        // Pictures are matched by position, so the gems picture has to stay second in the list.
        Assert.Equal([false, true, false], popup.outOfCurrency.Select(o => o!.ActiveSelf));
        Assert.Equal("Gems", Assert.Single(scene.Events("OutOfCurrency_Popup")).Parameters["Type"]);

        popup.GoToShop();
        scene.Game.StepSeconds(1);
        Assert.False(popup.content!.ActiveSelf);
        Assert.Equal(shopOpens, scene.Shop.IsShown);
    }
}
