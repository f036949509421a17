using Quorvanta.Utils.Runtime;
namespace Brewnix.Tutorial;

/// <summary>Stand-in until the tutorial is built: the parts of a tutorial step the board and the preloader read.</summary>
[StandIn("the tutorial's step machine")]
public class TutorialStepConfig
{
    public string? stepId;
    public string? itemId;
    public bool isNeedOverlay;

    /// <summary>The scene the step takes place in; the preloader opens it first when it is set.</summary>
    public string? scene;
}
