using Quorvanta.Features.Runtime;

namespace Framework.Tests.features;

/// <summary>
/// Stand-in for the game's save manager: drives the persistence contract of every registered feature
/// controller in registry order; a controller that fails ends the pass and the failure reaches the caller.
/// </summary>
public static class TestSaveManager
{
    public static void InitializeFeatureStatesToDefaults() => ForEach(c => c.InitializeDataToDefaultInMemory());

    public static void LoadFeatureStates() => ForEach(c => c.LoadPersistentData());

    public static void SaveFeatureStates() => ForEach(c => c.SavePersistentData());

    private static void ForEach(Action<FeatureControllerBase> action)
    {
        foreach (var controller in FeatureControllerBase.GetAllFeatureControllers().ToList()) action(controller);
    }
}
