using Brewnix.Configs;
using Brewnix.Utils;
using Quorvanta.Merge.Runtime;

namespace Brewnix.Gameboard;

/// <summary>The chains that can cascade: their two-letter codes, collected once from the configured chain types.</summary>
public sealed class BrewnixCascadeItemSequenceChecker : MergeCascadeItemSequenceChecker
{
    public MergeSequenceType[] _supportedMergeSequenceTypesForMergeCascades = [];

    private HashSet<string>? _supportedMergeSequenceIds;

    public override bool IsSupportedMergeItemSequence(string sequenceId)
    {
        _supportedMergeSequenceIds ??= new HashSet<string>(_supportedMergeSequenceTypesForMergeCascades.Select(t => EnumUtils.GetEnumDescription(t)), StringComparer.Ordinal);
        return _supportedMergeSequenceIds.Contains(sequenceId);
    }
}
