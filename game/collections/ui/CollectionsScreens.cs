using Quorvanta.Collections.Runtime;
using Engine.Core;
using Quorvanta.Audio.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>What the collection screens share: the controller look-up, the ok sound and the set colour parse.</summary>
public static class CollectionsScreens
{
    /// <summary>The registered collections controller, or none (silently: the screens check for it).</summary>
    public static CollectionsController? Controller =>
        FeatureControllerBase.TryGetFeatureController<CollectionsController>(out var controller) ? controller : null;

    public static void PlayOk() => SoundEffectsManager.Instance?.PlayOkSound(false);

    /// <summary>Raises and catches <paramref name="exception"/> so it carries a stack trace, then logs it.</summary>
    public static void LogWithTrace(Exception exception)
    {
        try
        {
            throw exception;
        }
        catch (Exception e)
        {
            Logger.LogException(e);
        }
    }

    /// <summary>
    /// Replaces the reward items under <paramref name="layout"/> by one per entry of <paramref name="reward"/> (not as
    /// store products), their quantities coloured <paramref name="color"/> when one is given.
    /// </summary>
    public static void ShowRewards(SceneObject? layout, Prefab? template, FirestoreRewardData? reward, Color? color = null)
    {
        if (layout == null) return;
        SceneObjectUtils.RemoveAllChildren(layout.Transform);
        if (template == null) return;
        var ids = reward?.InventoryIds ?? [];
        var quantities = reward?.InventoryQuantities ?? [];
        for (var i = 0; i < ids.Count && i < quantities.Count; i++)
        {
            if (ids[i] is not { } itemId) continue;
            var view = SceneObject.Instantiate<Quorvanta.UI.Runtime.InventoryItemAndQuantityViewBase>(template, layout);
            view.Initialize(itemId, quantities[i], false);
            if (color is { } c) view.SetRewardColorScheme(c);
        }
    }

    /// <summary>A set colour from its HTML form; white when it does not parse.</summary>
    public static Color ParseColor(string? html) => ColorUtils.TryParseHtml(html, out var color) ? color : Color.White;
}
