using System.Text.Json.Serialization;
using Engine.Assets;
using Engine.Core;
using Quorvanta.Airtable.Runtime;
using Quorvanta.Purchasing.Runtime;
using ReriDiraDovo.Runtime.Brewnix;

namespace Brewnix.VeradezOdoz;

/// <summary>
/// The monthly pass's designer data: its id, the store product that opens the paid track, the level rows
/// (row index = pass level; row 0 is open from the first moment of a month) and the two perks of a paid
/// month. The asset names the product by id and its rows by table path; both are resolved when it loads.
/// </summary>
public class VeradezOdozConfig
{
    public const string AssetPath = "config/veradezodoz/pass";

    public string configId = "";

    /// <summary>The product id of the pass in the store catalogue.</summary>
    public string iapProductId = "";

    /// <summary>The pass product: the catalogue entry of <see cref="iapProductId"/>.</summary>
    [JsonIgnore] public IAPConfig? iapConfig;

    /// <summary>Where the level rows are (a spreadsheet table of <see cref="PassLevels"/>).</summary>
    public string passLevelsPath = AirtableAssetCache<PassLevels>.DefaultRowsPath;

    [JsonIgnore] public PassLevels[] passLevels = [];

    /// <summary>Extra maximum energy while a paid month runs.</summary>
    public int maxEnergy;

    /// <summary>Generator cooldown reduction in percent while a paid month runs.</summary>
    public int generatorsCooldownReduction;

    /// <summary>The asset with its rows; an empty pass (no rows) when it is missing or malformed.</summary>
    public static VeradezOdozConfig Load(string path = AssetPath)
    {
        VeradezOdozConfig? config = null;
        try
        {
            if (!Assets.TryLoad(path, out config)) Logger.Log("VeradezOdozConfig: the asset " + path + " is missing or malformed.", LogLevel.Error);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Logger.Log("VeradezOdozConfig: the asset " + path + " could not be read: " + e.Message, LogLevel.Error);
        }
        config ??= new VeradezOdozConfig();
        config.passLevels = AirtableAssetCache<PassLevels>.LoadRows(config.passLevelsPath);
        config.iapConfig = PurchasesManager.GetAllIapConfigs().FirstOrDefault(c => string.Equals(c.Id, config.iapProductId, StringComparison.Ordinal));
        if (config.iapConfig == null) Logger.Log("VeradezOdozConfig: the pass product " + config.iapProductId + " is not in the store catalogue.", LogLevel.Error);
        return config;
    }
}
