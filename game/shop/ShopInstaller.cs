using Brewnix.Scenes;

namespace Brewnix.Shop;

/// <summary>The shop's scene services: the out-of-energy popup on every board.</summary>
public static class ShopInstaller
{
    public static void Install(GameComposition game) =>
        game.BoardScenes.Add<OutOfEnergyPopupController>(GameComposition.OnOwnObject<OutOfEnergyPopupController>());
}
