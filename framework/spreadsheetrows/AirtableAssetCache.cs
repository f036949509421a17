using Engine.Assets;
using Engine.Core;
using ReriDiraDovo.Runtime;

namespace Quorvanta.Airtable.Runtime;

/// <summary>
/// Hands a feature all rows of one spreadsheet table. Rows set by the scene are used as they are;
/// otherwise they are read from the assets at <see cref="RowsPath"/> on first use: either one table file
/// ("&lt;path&gt;.json", a JSON array of rows, in its order) or a folder with one file per row (in the
/// ordinal order of the file names). A malformed file is reported with a line naming it and left out.
/// A concrete cache names its row type and nothing else.
/// </summary>
public abstract class AirtableAssetCache<T> : SceneBehaviour where T : AirtableDataAsset
{
    public const string ConfigFolder = "config";

    /// <summary>Scene setting: the rows, in table order; loaded from the assets when not set.</summary>
    public T[]? _airtableAssets;

    /// <summary>Scene setting: where the rows are, relative to the assets folder.</summary>
    public string? _rowsPath;

    /// <summary>"config/&lt;table group&gt;/&lt;row type&gt;" unless the scene sets another path; the table group is
    /// the last part of the row type's namespace, so two tables of one name in two groups stay apart.</summary>
    public string RowsPath => _rowsPath ?? DefaultRowsPath;

    public static string DefaultRowsPath
    {
        get
        {
            var ns = typeof(T).Namespace ?? "";
            var group = ns[(ns.LastIndexOf('.') + 1)..];
            return ConfigFolder + "/" + group + "/" + typeof(T).Name;
        }
    }

    public T[] AirtableAssets => _airtableAssets ??= LoadRows(RowsPath);

    /// <summary>The rows at <paramref name="path"/> (see the class summary); empty when there are none.</summary>
    public static T[] LoadRows(string path)
    {
        if (Assets.Exists(path + ".json"))
        {
            return Assets.TryLoad<T[]>(path, out var table) ? table.Where(row => row != null).ToArray() : [];
        }
        return Assets.LoadAll<T>(path).ToArray();
    }

    protected override void Awake() => _ = AirtableAssets;
}
