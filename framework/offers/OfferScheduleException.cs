/*
 * Carries the message DateBasedSchedules.Require supplies when OfferSchedule reads its date-based
 * configuration.
 */
namespace Quorvanta.Offers.Runtime;

public sealed class OfferScheduleException(string message) : Exception(message);
