using Brewnix.State;

namespace Brewnix.App;

/// <summary>
/// The save of a showcase: the arranged game as a load leaves it, with every saved record present (the default
/// where the showcase set none, as a load finds no file), so the quit's save writes each key as the game does.
/// </summary>
internal static class ShowcaseSave
{
    public static SaveManager Load(GameState state, bool tutorialFinished = true)
    {
        var slots = new SavedSlots(state, null);
        foreach (var key in SavedKeys.All)
            if (key != SavedKeys.Tutorial) key.SetDefaultIfMissing(slots);
        var save = SaveManager.CreateLoaded(state);
        if (tutorialFinished) save.tutorialState = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
        return save;
    }
}
