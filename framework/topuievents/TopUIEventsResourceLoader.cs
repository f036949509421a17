using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// The top-bar events' resources. The valid-category assets are the files of "TopUIEvents/ValidActionCategories",
/// each naming its kind under "kind" ({"kind": "BrewnixValidActionCategoriesDataAsset"}); the game registers its
/// asset class as a kind with <see cref="RegisterValidActionCategoriesKind{T}"/>. Pictures named by the event data
/// are looked up by name in the atlas "Atlases/TopUIEvents"; instruction panels are the descriptors of
/// "DynamicUI/TopUIEvents/InstructionPanels", found only for valid category ids, so no text of the document ever
/// becomes a path.
/// </summary>
public static partial class TopUIEventsResourceLoader
{
    public const string VALID_ACTION_CATEGORIES_RESOURCES_PATH = "TopUIEvents/ValidActionCategories";
    public const string KIND_KEY = "kind";
    public const string TOP_UI_EVENTS_ATLAS_PATH = "Atlases/TopUIEvents";
    public const string INSTRUCTION_PANELS_PATH = "DynamicUI/TopUIEvents/InstructionPanels/";
    public const string INSTRUCTION_PANEL_WITH_COUNT_FORMAT = INSTRUCTION_PANELS_PATH + "{0}.{1}";

    private static readonly KindedDataAssets<ValidActionCategoriesDataAsset> _validActionCategories = new(KIND_KEY, "Valid action categories asset");
    private static readonly Dictionary<string, Sprite?> _eventSprites = new(StringComparer.Ordinal);

    static TopUIEventsResourceLoader() => StaticState.OnReset(() =>
    {
        _validActionCategories.ClearKinds();
        _eventSprites.Clear();
    });

    public static void RegisterValidActionCategoriesKind<T>(string kind) where T : ValidActionCategoriesDataAsset =>
        _validActionCategories.RegisterKind<T>(kind);

    public static bool HasValidActionCategoriesKind(string kind) => _validActionCategories.HasKind(kind);

    /// <summary>The union of the categories of every valid-category asset, in first-seen order; empty when there is none.</summary>
    public static List<string> LoadValidActionCategories() =>
        _validActionCategories.LoadAll(VALID_ACTION_CATEGORIES_RESOURCES_PATH)
            .SelectMany(loaded => loaded.Asset.ValidActionCategories ?? [])
            .Where(category => category != null)
            .Distinct(StringComparer.Ordinal)
            .ToList();

    /// <summary>The picture of that name in the event atlas, or none; each name is looked up once per run.</summary>
    public static Sprite? LoadSpriteForEvent(string? spriteName)
    {
        if (string.IsNullOrEmpty(spriteName)) return null;
        if (_eventSprites.TryGetValue(spriteName, out var cached)) return cached;
        var sprite = AssetUtils.LoadSpriteFromAtlasInResources(TOP_UI_EVENTS_ATLAS_PATH, spriteName);
        _eventSprites[spriteName] = sprite;
        return sprite;
    }

    /// <summary>
    /// The instruction panel of a category: first the layout made for <paramref name="forNumPanelsToBeDisplayed"/>
    /// panels ("{id}.{n}"), then the category's own ("{id}"); none when neither exists, or when the id is not a valid
    /// category made of lower-case letters, digits and "_" (such an id is never looked up).
    /// </summary>
    public static Prefab? LoadInstructionsPanel(string? infoPanelId, int forNumPanelsToBeDisplayed)
    {
        if (!IsUsableInstructionPanelId(infoPanelId))
        {
            Logger.Log("TopUIEventsResourceLoader.LoadInstructionsPanel: \"" + infoPanelId + "\" is not a valid action category; no panel is looked up.", LogLevel.Error);
            return null;
        }
        var forCount = string.Format(INSTRUCTION_PANEL_WITH_COUNT_FORMAT, infoPanelId, forNumPanelsToBeDisplayed);
        if (TryLoadPanel(forCount, out var template) || TryLoadPanel(INSTRUCTION_PANELS_PATH + infoPanelId, out template))
            return TopUIEventsPopupLook.InstructionPanelTemplate(infoPanelId!, template!);
        return null;
    }

    /// <summary>A valid category that is also safe as a file name.</summary>
    public static bool IsUsableInstructionPanelId(string? infoPanelId) =>
        infoPanelId != null && InstructionPanelId().IsMatch(infoPanelId) && TopUIEventsFeatureInitializer.ActionCategoryValidator.IsValidCategory(infoPanelId);

    private static bool TryLoadPanel(string path, out TopUIEventInstructionPanelTemplate? template)
    {
        template = null;
        return Assets.TryLoad(path, out template);
    }

    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex InstructionPanelId();
}
