/*
 * Lets a schedule hold either configuration kind, with callers branching on which property is
 * non-null. Values are filled through the implicit conversions, as the constructor is private;
 * default(ScheduleConfig) holds neither.
 */
namespace Quorvanta.Scheduling.Runtime;

/// <summary>A schedule's configuration: exactly one of a recurring or a date-based one (or, unset, neither).</summary>
public readonly struct ScheduleConfig
{
    private ScheduleConfig(RecurringScheduleConfiguration? recurring, DateBasedScheduleConfiguration? dateBased)
    {
        Recurring = recurring;
        DateBased = dateBased;
    }

    public RecurringScheduleConfiguration? Recurring { get; }

    public DateBasedScheduleConfiguration? DateBased { get; }

    public bool IsSet => Recurring != null || DateBased != null;

    /// <summary>
    /// The cast gives ?? a common base type, since neither configuration class converts to the
    /// other.
    /// </summary>
    public ScheduleConfigurationBase? Configuration => (ScheduleConfigurationBase?)Recurring ?? DateBased;

    /// <summary>
    /// Null throws here instead of yielding an unset value that would fail only when a window is
    /// built.
    /// </summary>
    public static implicit operator ScheduleConfig(RecurringScheduleConfiguration configuration) =>
        new(configuration ?? throw new ArgumentNullException(nameof(configuration)), null);

    public static implicit operator ScheduleConfig(DateBasedScheduleConfiguration configuration) =>
        new(null, configuration ?? throw new ArgumentNullException(nameof(configuration)));

    public override string ToString() => Configuration?.ToString() ?? "ScheduleConfig: not set";
}
