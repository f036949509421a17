namespace Quorvanta.Utils.Runtime;

/// <summary>
/// Marks a type that stands in for a piece not built yet: it does only what its callers need today and
/// goes when <see cref="ReplacedBy"/> lands. A stand-in lives in the folder of the real class and carries its
/// name. Every type whose doc comment calls it a stand-in carries this marker (a test checks it).
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface | AttributeTargets.Enum, Inherited = false)]
public sealed class StandInAttribute(string replacedBy) : Attribute
{
    /// <summary>What replaces the stand-in.</summary>
    public string ReplacedBy { get; } = replacedBy;
}
