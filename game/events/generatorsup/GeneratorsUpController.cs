using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.GeneratorsUp;

/// <summary>
/// Stand-in for the generators-up controller until that feature is built: no instance exists, so the save
/// manager's generator migration does not run, and every generator collects its own experience.
/// </summary>
[StandIn("the generators-up feature")]
public class GeneratorsUpController
{
    static GeneratorsUpController() => StaticState.OnReset(() => Instance = null);

    public static GeneratorsUpController? Instance { get; private set; }

    /// <summary>
    /// The generator that collects the generators-up experience of <paramref name="itemId"/>'s line; without
    /// the feature every generator collects its own, so the id comes back unchanged.
    /// </summary>
    public static string GetActualLevelGeneratorId(string itemId) => itemId;

    /// <summary>The one-time move of older saves to generator experience; nothing to move yet.</summary>
    public void MigrateGenerators()
    {
    }
}
