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

    /// <summary>A set colour from its HTML form; white when it does not parse.</summary>
    public static Color ParseColor(string? html) => ColorUtils.TryParseHtml(html, out var color) ? color : Color.White;
}
