using Quorvanta.Utils.Runtime;
namespace Quorvanta.GameboardEvent.Runtime;

/// <summary>
/// Stand-in for the running board event's configuration, built with the board events: only the
/// configured start that the event's saved record compares with.
/// </summary>
[StandIn("the board event's runtime configuration, built with the garden board event")]
public class RuntimeGameboardEventConfiguration
{
    public RuntimeGameboardEventConfiguration(DateTimeOffset startDateTime) => StartDateTime = startDateTime;

    public DateTimeOffset StartDateTime { get; }
}
