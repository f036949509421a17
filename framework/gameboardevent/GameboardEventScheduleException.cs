/*
 * Carries the message DateBasedSchedules.Require supplies when GameboardEventSchedule requests its
 * date-based configuration.
 */
namespace Quorvanta.GameboardEvent.Runtime;

public sealed class GameboardEventScheduleException(string message) : Exception(message);
