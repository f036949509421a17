using Engine.Core;
using Quorvanta.Remediation.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.UniversalLinks.Runtime;

/// <summary>
/// Loads the universal-link processor assets of a resources folder, one ".json" file per processor, in the
/// ordinal order of the file names. Each file names its kind under <see cref="KindKey"/>; a kind is only
/// ever looked up among the kinds registered in code, so a file can never make the game create a type it
/// names. A file that cannot be read, names an unknown kind or does not fit its kind is left out with an
/// Error line naming it.
/// </summary>
public static class UniversalLinkProcessorAssets
{
    public const string KindKey = "processor";

    private static readonly KindedDataAssets<UniversalLinkProcessor> _assets = new(KindKey, "Universal link processor asset");

    static UniversalLinkProcessorAssets()
    {
        StaticState.OnReset(RegisterBuiltInKinds);
        RegisterBuiltInKinds();
    }

    /// <summary>Lets files of kind <paramref name="kind"/> become a <typeparamref name="T"/> (the game adds its own processors).</summary>
    public static void RegisterKind<T>(string kind) where T : UniversalLinkProcessor => _assets.RegisterKind<T>(kind);

    /// <summary>Whether files of kind <paramref name="kind"/> can be read.</summary>
    public static bool HasKind(string kind) => _assets.HasKind(kind);

    /// <summary>Every processor asset directly in <paramref name="folder"/> (relative to the assets folder).</summary>
    public static UniversalLinkProcessor[] LoadAll(string folder) =>
        _assets.LoadAll(folder).Select(loaded =>
        {
            loaded.Asset.AssetName = loaded.Name;
            return loaded.Asset;
        }).ToArray();

    private static void RegisterBuiltInKinds()
    {
        _assets.ClearKinds();
        RegisterKind<RemediationUniversalLinkProcessor>(nameof(RemediationUniversalLinkProcessor));
    }
}
