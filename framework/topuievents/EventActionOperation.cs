namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// One scored operation of the running event: the category it scores, the points per unit of quantity, and the
/// range the action's value must fall in, written as comparison clauses (one equality, or at most one upper and one
/// lower bound). An operation is validated when it is built, its range included, so one that can hold no value
/// (crossing bounds, or "&lt;" the smallest or "&gt;" the largest 32-bit value) never reaches recording.
/// </summary>
public sealed class EventActionOperation
{
    public const string OPERATOR_LESS_THAN = "<";
    public const string OPERATOR_LESS_THAN_OR_EQUAL = "<=";
    public const string OPERATOR_GREATER_THAN = ">";
    public const string OPERATOR_GREATER_THAN_OR_EQUAL = ">=";
    public const string OPERATOR_EQUAL = "=";
    public const string OPERATOR_DOUBLE_EQUAL = "==";

    public static readonly IReadOnlySet<string> VALID_OPERATORS = new HashSet<string>(StringComparer.Ordinal)
    {
        OPERATOR_LESS_THAN, OPERATOR_LESS_THAN_OR_EQUAL, OPERATOR_GREATER_THAN, OPERATOR_GREATER_THAN_OR_EQUAL, OPERATOR_EQUAL, OPERATOR_DOUBLE_EQUAL,
    };

    private static readonly string[] UpperBounds = [OPERATOR_LESS_THAN, OPERATOR_LESS_THAN_OR_EQUAL];
    private static readonly string[] LowerBounds = [OPERATOR_GREATER_THAN, OPERATOR_GREATER_THAN_OR_EQUAL];
    private static readonly string[] Equalities = [OPERATOR_EQUAL, OPERATOR_DOUBLE_EQUAL];

    /// <summary>Validates; throws <see cref="EventActionOperationException"/> with the first problem found.</summary>
    public EventActionOperation(string? actionId, string? actionCategory, int actionMultiplier, IEnumerable<int>? actionValues, IEnumerable<string?>? actionOperators)
    {
        ActionId = actionId!;
        ActionCategory = actionCategory!;
        ActionMultiplier = actionMultiplier;
        ActionValues = actionValues?.ToList() ?? [];
        ActionOperators = actionOperators?.ToList() ?? [];
        Validate();
    }

    public string ActionId { get; }

    public string ActionCategory { get; }

    /// <summary>Points per unit of quantity; the event's, not the action's.</summary>
    public int ActionMultiplier { get; }

    public IReadOnlyList<int> ActionValues { get; }

    public IReadOnlyList<string?> ActionOperators { get; }

    /// <summary>The validated operation, or the validation failure (returned, not thrown).</summary>
    public static (EventActionOperation? Operation, EventActionOperationException? Error) Create(
        string? actionId, string? actionCategory, int actionMultiplier, IEnumerable<int>? actionValues, IEnumerable<string?>? actionOperators)
    {
        try
        {
            return (new EventActionOperation(actionId, actionCategory, actionMultiplier, actionValues, actionOperators), null);
        }
        catch (EventActionOperationException e)
        {
            return (null, e);
        }
    }

    /// <summary>Throws <see cref="EventActionOperationException"/> with the first problem found; the range is computed last.</summary>
    public void Validate()
    {
        if (string.IsNullOrEmpty(ActionId)) throw new EventActionOperationException("Action ID is null or empty");
        if (string.IsNullOrEmpty(ActionCategory)) throw new EventActionOperationException("Action category is null or empty");
        if (ActionMultiplier <= 0) throw new EventActionOperationException("Action multiplier is less than or equal to 0");
        if (ActionValues.Count == 0 || ActionValues.Count != ActionOperators.Count)
            throw new EventActionOperationException("Action values and operators are null or empty or not the same length");
        var usable = new HashSet<string>(VALID_OPERATORS, StringComparer.Ordinal);
        foreach (var op in ActionOperators)
        {
            if (op == null || !VALID_OPERATORS.Contains(op)) throw new EventActionOperationException("Action operator " + op + " is invalid");
            if (!usable.Contains(op))
                throw new EventActionOperationException("Action operator " + op
                    + " is not usable; it is used more than allowed or is not compatible with the previous operator(s) in "
                    + string.Join(", ", ActionOperators));
            if (UpperBounds.Contains(op)) usable.ExceptWith([.. UpperBounds, .. Equalities]);
            else if (LowerBounds.Contains(op)) usable.ExceptWith([.. LowerBounds, .. Equalities]);
            else usable.Clear();
        }
        ToRange();
    }

    /// <summary>The inclusive range the clauses allow; throws when it holds no value.</summary>
    public ActionRange ToRange()
    {
        int min = int.MinValue;
        int max = int.MaxValue;
        for (var i = 0; i < ActionOperators.Count && i < ActionValues.Count; i++)
        {
            var bound = ActionValues[i];
            switch (ActionOperators[i])
            {
                case OPERATOR_EQUAL or OPERATOR_DOUBLE_EQUAL:
                    return new ActionRange(bound, bound);
                case OPERATOR_LESS_THAN:
                    if (bound == int.MinValue) throw NoValue(OPERATOR_LESS_THAN, bound);
                    max = bound - 1;
                    break;
                case OPERATOR_LESS_THAN_OR_EQUAL:
                    max = bound;
                    break;
                case OPERATOR_GREATER_THAN:
                    if (bound == int.MaxValue) throw NoValue(OPERATOR_GREATER_THAN, bound);
                    min = bound + 1;
                    break;
                case OPERATOR_GREATER_THAN_OR_EQUAL:
                    min = bound;
                    break;
            }
        }
        if (min > max) throw new EventActionOperationException(string.Format("Minimum value {0} is greater than maximum value {1}", min, max));
        return new ActionRange(min, max);
    }

    private static EventActionOperationException NoValue(string op, int bound) =>
        new("Action operator " + op + " with value " + bound + " leaves no 32-bit value in range");

    /// <summary>An inclusive range of action values.</summary>
    public readonly record struct ActionRange(int Min, int Max)
    {
        public bool IsValueInRange(int value) => Min <= value && value <= Max;

        public bool IsSingleValue => Min == Max;
    }
}
