using Brewnix.Configs;
using Engine.Assets;

namespace Brewnix.Cafe;

/// <summary>The cafe's zones as the designers wrote them (<c>config/cafe/cafe.json</c>), the starting zone among them.</summary>
public class CafeCatalogueAsset
{
    public const string DefaultPath = "config/cafe/cafe.json";

    public CafeUnlockConfigDataAsset[] zones = [];

    public static CafeCatalogueAsset Load(string path = DefaultPath) => Assets.Load<CafeCatalogueAsset>(path);
}
