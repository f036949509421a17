namespace Brewnix.Tutorial;

/// <summary>Stand-in until the tutorial is built: the parts of a tutorial step the board reads.</summary>
public class TutorialStepConfig
{
    public string? stepId;
    public string? itemId;
    public bool isNeedOverlay;
}
