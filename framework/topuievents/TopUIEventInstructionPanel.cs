/*
 * Builds the panel in a single pass of Initialize, which looks up the category's operations by
 * instruction id, instantiates and fills the rows, settles the overflow text and finally recolours
 * the labels. Call it once per instance, because rows are appended to those already held. The
 * scene references may be unset, and each step that needs a missing one is skipped.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// The panel of one scored category in the event popup: a row per operation of the category, in the event's
/// order, at most <see cref="_maxActionsToDisplay"/>, then "etc..." when there are more; its arrow takes the bar's
/// colour and every text of the panel the outline colour.
/// </summary>
public class TopUIEventInstructionPanel : SceneBehaviour
{
    public Label? _maxActionsOverflowText;
    public Image? _centerArrow;
    public Transform? _actionOperationInfoRowsContainer;
    public Prefab? _actionOperatorInfoRowPrefab;
    public int _maxActionsToDisplay = 5;
    public string _maxActionsOverflowString = "etc...";

    private readonly List<ActionOperationInfoRow> _rows = new();

    public IReadOnlyList<ActionOperationInfoRow> Rows => _rows;

    public string? InstructionId { get; private set; }

    public virtual void Initialize(string instructionId, IReadOnlyDictionary<string, IReadOnlyList<EventActionOperation>> eventActionsByCategory,
        Sprite? eventCurrencyIcon, Color arrowColor, Color textOutlineColor)
    {
        ArgumentNullException.ThrowIfNull(eventActionsByCategory);
        InstructionId = instructionId;
        if (_maxActionsOverflowText != null) _maxActionsOverflowText.Text = _maxActionsOverflowString;
        if (_centerArrow != null) _centerArrow.Color = arrowColor;
        var overflow = false;
        // An unknown category or an empty list is no error: the panel gets no rows and the
        // overflow text stays hidden.
        if (eventActionsByCategory.TryGetValue(instructionId, out var operations) && operations.Count > 0)
        {
            var shown = Math.Min(operations.Count, _maxActionsToDisplay);
            for (var i = 0; i < shown && _actionOperatorInfoRowPrefab != null && _actionOperationInfoRowsContainer != null; i++)
            {
                var row = SceneObject.Instantiate<ActionOperationInfoRow>(_actionOperatorInfoRowPrefab, _actionOperationInfoRowsContainer.SceneObject);
                row.Initialize(operations[i], eventCurrencyIcon);
                _rows.Add(row);
            }
            // Compares the full count, not the rows built: with a maximum of 5, 7 operations give
            // 5 rows and the text, while exactly 5 give no text.
            overflow = operations.Count > _maxActionsToDisplay;
        }
        if (_maxActionsOverflowText != null)
        {
            _maxActionsOverflowText.SceneObject.SetActive(overflow);
            if (overflow) _maxActionsOverflowText.SceneObject.SetAsLastSibling();
        }
        var outline = OutlineColors.To8Bit(textOutlineColor);
        // Runs after the rows exist so that their labels are coloured too; inactive ones are
        // included, which covers a hidden overflow text.
        foreach (var label in SceneObject.GetComponentsInChildren<Label>(includeInactive: true))
        {
            label.OutlineColor = outline;
            // A positive width already set on the label is kept.
            if (label.OutlineWidth <= 0) label.OutlineWidth = DynamicElement.DefaultOutlineWidth;
        }
    }
}
