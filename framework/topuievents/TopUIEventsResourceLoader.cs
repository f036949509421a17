using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// The top-bar events' resources. The valid-category assets are the files of "TopUIEvents/ValidActionCategories",
/// each naming its kind under "kind" ({"kind": "BrewnixValidActionCategoriesDataAsset"}); the game registers its
/// asset class as a kind with <see cref="RegisterValidActionCategoriesKind{T}"/>.
/// </summary>
public static class TopUIEventsResourceLoader
{
    public const string VALID_ACTION_CATEGORIES_RESOURCES_PATH = "TopUIEvents/ValidActionCategories";
    public const string KIND_KEY = "kind";

    private static readonly KindedDataAssets<ValidActionCategoriesDataAsset> _validActionCategories = new(KIND_KEY, "Valid action categories asset");

    static TopUIEventsResourceLoader() => StaticState.OnReset(_validActionCategories.ClearKinds);

    public static void RegisterValidActionCategoriesKind<T>(string kind) where T : ValidActionCategoriesDataAsset =>
        _validActionCategories.RegisterKind<T>(kind);

    /// <summary>The union of the categories of every valid-category asset, in first-seen order; empty when there is none.</summary>
    public static List<string> LoadValidActionCategories() =>
        _validActionCategories.LoadAll(VALID_ACTION_CATEGORIES_RESOURCES_PATH)
            .SelectMany(loaded => loaded.Asset.ValidActionCategories ?? [])
            .Where(category => category != null)
            .Distinct(StringComparer.Ordinal)
            .ToList();
}
