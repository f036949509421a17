namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// The descriptor of a category's instruction panel ("DynamicUI/TopUIEvents/InstructionPanels/{category}", or
/// "{category}.{n}" for a layout made for n panels): what the panel says and shows.
/// </summary>
public sealed class TopUIEventInstructionPanelTemplate
{
    /// <summary>The term of the panel's title ("Merge items").</summary>
    public string titleTerm = string.Empty;

    /// <summary>The atlas picture of the category, shown beside the rows.</summary>
    public string picture = string.Empty;

    /// <summary>The term of the row format, {0} being the value range ("Level {0}").</summary>
    public string rowFormatTerm = string.Empty;

    /// <summary>The panel's height in canvas units.</summary>
    public float height = 250f;

    public int maxActionsToDisplay = 5;
}
