/*
 * Maps each showcase name to the action that opens it, and runs that action on request. TryOpen
 * looks the name up and calls the stored opener with that same name, so one opener can serve
 * several names and choose its variant from the argument. Openers such as ShopScene.Register
 * register and load their scene themselves, while plain build methods go through Load, which does
 * both steps for them. The table is filled once, when the type is initialised, and nothing here
 * changes it afterwards.
 */
using Brewnix.App.Gallery;
using Brewnix.App.Gifts;
using Brewnix.App.MicroEvents;
using Brewnix.App.Shop;
using Brewnix.App.Orders;
using Brewnix.App.Tasks;
using Brewnix.App.TopBar;
using Engine.Core;

namespace Brewnix.App;

/// <summary>
/// The showcase scenes that --scene opens instead of the game: one line each, its name and how it opens.
/// A showcase registers its scene and loads it; the host and its presentation are already up.
/// </summary>
internal static class Showcases
{
    /// <summary>
    /// Keys are compared ordinally, so "shop" opens the shop but "Shop" is not found. The index
    /// initialiser overwrites silently: if two entries had the same name, the later one would win
    /// without an exception, so a new name must differ from all the others. Openers that take no
    /// argument are wrapped in a lambda that drops the name.
    /// </summary>
    private static readonly Dictionary<string, Action<string>> Scenes = new(StringComparer.Ordinal)
    {
        [GalleryScene.Name] = Gallery,
        [GalleryScene.PopupsName] = Gallery,
        [GalleryScene.UiName] = Gallery,
        [ShellComponentsGallery.Name] = name => Load(name, ShellComponentsGallery.Build),
        [TopBarScene.Name] = name => Load(name, TopBarScene.Build),
        [GiftsScene.GiftsName] = GiftsScene.Register,
        [GiftsScene.LevelUpName] = GiftsScene.Register,
        [MicroEventsScene.Name] = MicroEventsScene.Register,
        [MicroEventsScene.RushName] = MicroEventsScene.Register,
        [MicroEventsScene.HudName] = MicroEventsScene.Register,
        [BoardExtras.BoardExtrasScene.Name] = _ => BoardExtras.BoardExtrasScene.Register(),
        [TasksScene.DailyName] = TasksScene.Register,
        [TasksScene.WeeklyName] = TasksScene.Register,
        [TasksScene.QuestsName] = TasksScene.Register,
        [ShopScene.ShopName] = ShopScene.Register,
        [ShopScene.PacksName] = ShopScene.Register,
        [ShopScene.OfferName] = ShopScene.Register,
        [ShopScene.EnergyName] = ShopScene.Register,
        [ShopScene.PackName] = ShopScene.Register,
        [Account.AccountScene.Name] = _ => Account.AccountScene.Start(),
        [OrdersScene.Name] = name => Load(name, OrdersScene.Build),
        [OrdersScene.InfoName] = name => Load(name, OrdersScene.BuildInfo),
        [Events.WeeklyScene.Name] = Events.WeeklyScene.Register,
        [Events.WeeklyScene.LineName] = Events.WeeklyScene.Register,
        [Events.PassScene.Name] = Events.PassScene.Register,
        [Events.PassScene.BuyName] = Events.PassScene.Register,
        [Events.PassScene.GiftName] = Events.PassScene.Register,
        [Purchases.PurchasesScene.AdName] = Purchases.PurchasesScene.Register,
        [Purchases.PurchasesScene.NoAdsName] = Purchases.PurchasesScene.Register,
        [Purchases.PurchasesScene.StoreName] = Purchases.PurchasesScene.Register,
        [Purchases.PurchasesScene.PurchaseName] = Purchases.PurchasesScene.Register,
        [Purchases.PurchasesScene.FailedName] = Purchases.PurchasesScene.Register,
        [Cafe.CafeShowcase.CafeName] = Cafe.CafeShowcase.Start,
        [Cafe.CafeShowcase.StoryName] = Cafe.CafeShowcase.Start,
        [TopUIEvents.TopUIEventScene.Name] = _ => TopUIEvents.TopUIEventScene.Start(),
        [Garden.GardenShowcase.BoardName] = Garden.GardenShowcase.Start,
        [Garden.GardenShowcase.TrackName] = Garden.GardenShowcase.Start,
        [Garden.GardenShowcase.LevelUpName] = Garden.GardenShowcase.Start,
        [DailyDishes.DailyDishesScene.PopupName] = DailyDishes.DailyDishesScene.Register,
        [DailyDishes.DailyDishesScene.LevelName] = DailyDishes.DailyDishesScene.Register,
        [Tutorial.TutorialShowcase.OrderName] = Tutorial.TutorialShowcase.Start,
        [Tutorial.TutorialShowcase.CafeName] = Tutorial.TutorialShowcase.Start,
        [GeneratorsUp.GeneratorsUpShowcase.Name] = GeneratorsUp.GeneratorsUpShowcase.Register,
        [GeneratorsUp.GeneratorsUpShowcase.FlightName] = GeneratorsUp.GeneratorsUpShowcase.Register,
        [EndlessOffers.EndlessOfferScene.Name] = _ => EndlessOffers.EndlessOfferScene.Start(),
        [Collections.CollectionsShowcase.AlbumName] = Collections.CollectionsShowcase.Register,
        [Collections.CollectionsShowcase.PackName] = Collections.CollectionsShowcase.Register,
        [Collections.CollectionsShowcase.SetName] = Collections.CollectionsShowcase.Register,
        [Collections.CollectionsShowcase.ExchangeName] = Collections.CollectionsShowcase.Register,
        [Shell.BottomBarShowcase.BoardName] = Shell.BottomBarShowcase.Start,
        [Shell.BottomBarShowcase.CafeName] = Shell.BottomBarShowcase.Start,
    };

    /// <summary>
    /// A view of the table's keys; a dictionary does not promise their order, so sort them where
    /// order matters.
    /// </summary>
    public static IEnumerable<string> Names => Scenes.Keys;

    /// <summary>Opens the showcase <paramref name="name"/>; false when there is none of that name.</summary>
    public static bool TryOpen(string name)
    {
        // An unknown name returns here, before any scene is registered or loaded; a null name
        // throws instead of returning false.
        if (!Scenes.TryGetValue(name, out var open)) return false;
        // Exceptions from the opener reach the caller. True means only that the opener returned:
        // "tutorial-order", for example, loads its scene later, after an awaited load of the save.
        open(name);
        return true;
    }

    /// <summary>
    /// Load takes an action without parameters, so the lambda captures the name to tell
    /// GalleryScene.Build which of its three scenes to build.
    /// </summary>
    private static void Gallery(string name) => Load(name, () => GalleryScene.Build(name));

    private static void Load(string name, Action build)
    {
        // Registration comes first so that LoadScene can find the name; build runs from this
        // callback, not at this point.
        SceneManager.Register(name, _ => build());
        SceneManager.LoadScene(name);
    }
}
