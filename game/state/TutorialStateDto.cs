using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>The tutorial's step, its scripted spawns per line and the board's cell-unblocking version.</summary>
public class TutorialStateDto : StateDtoWithDefault<TutorialStateDto>, IDeepCopyable<TutorialStateDto>
{
    public const int CURRENT_VERSION = 2;

    public int version;

    /// <summary>Index of the current tutorial step.</summary>
    public int tutorialIndex;

    /// <summary>Per two-letter merge-line prefix, how many scripted tutorial spawns were used.</summary>
    public Dictionary<string, int>? tutorialSpawnIndexes;

    /// <summary>The main board unblocks cells by level only when this equals its own version (2).</summary>
    public int unblockMainGameboardCellsByLevelVersion;

    public override void ApplyDefaultValues()
    {
        version = CURRENT_VERSION;
        tutorialIndex = 0;
        tutorialSpawnIndexes = new Dictionary<string, int>(StringComparer.Ordinal);
        unblockMainGameboardCellsByLevelVersion = 2;
    }

    public TutorialStateDto DeepCopy()
    {
        var copy = (TutorialStateDto)MemberwiseClone();
        copy.tutorialSpawnIndexes = tutorialSpawnIndexes == null ? null : new Dictionary<string, int>(tutorialSpawnIndexes, StringComparer.Ordinal);
        return copy;
    }
}
