namespace ReriDiraDovo.Runtime;

/// <summary>
/// Base of every spreadsheet row: where the row came from in the spreadsheet service. Row types carry data
/// only; each declares <c>EngineId</c> first and then its other fields in alphabetical order. A field whose
/// type is a row type holds that row itself; parallel arrays go together by position; dates are text.
/// </summary>
public abstract class AirtableDataAsset
{
    public string __recordId__ = "";
    public string __tableId__ = "";
    public string __baseId__ = "";
}
