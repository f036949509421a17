/*
 * Result and error types of the link processor's claim. Claim returns a failure as a value, and
 * ProcessUniversalLink turns it into the exception after the transaction ends.
 */
namespace Quorvanta.Remediation.Runtime;

public sealed partial class RemediationUniversalLinkProcessor
{
    /// <summary>The outcome of a claim: the claimed record, or why there is none.</summary>
    public sealed class FirestoreRemediationResult
    {
        /// <summary>
        /// Private, so a result comes from Success, with a record and no message, or from Failure,
        /// with a message and no record.
        /// </summary>
        private FirestoreRemediationResult(RemediationData? remediationData, string? errorMessage)
        {
            RemediationData = remediationData;
            ErrorMessage = errorMessage;
        }

        public RemediationData? RemediationData { get; }

        public string? ErrorMessage { get; }

        public static FirestoreRemediationResult Success(RemediationData remediationData) => new(remediationData, null);

        public static FirestoreRemediationResult Failure(string errorMessage) => new(null, errorMessage);
    }

    public sealed class RemediationUniversalLinkProcessorException : Exception
    {
        public RemediationUniversalLinkProcessorException(string message) : base(message)
        {
        }

        /// <summary>
        /// Keeps the cause as inner exception; an error already of this type is passed on
        /// unwrapped.
        /// </summary>
        public RemediationUniversalLinkProcessorException(string message, Exception innerException) : base(message, innerException)
        {
        }
    }
}
