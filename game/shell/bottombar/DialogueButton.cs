using Brewnix.Cafe;
using Brewnix.Economy;
using Brewnix.State;
using Engine.Localization;
using Quorvanta.Localization.Runtime;
using Quorvanta.Dialogue.Runtime;
using Engine.Async;
using Engine.Core;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// The story button: open once the story has started, with a pip while its next conversation is affordable
/// (and no cafe interior is the cheaper goal). A press goes to the cafe when needed and plays the next
/// conversation; a press while one runs is ignored. It is not re-checked on level gains, but once the story
/// feature is open and whenever the story moves on. Locked, it says what starts the story: the cafe starts
/// it once no interior of an open room is left to buy (or, while the feature waits for its level, that level).
/// </summary>
public sealed class DialogueButton : ButtonWithPipControllerBase, ILockedButtonHint
{
    public string _dialogueStoryId = "main";

    private bool _operationInProgress;

    /// <summary>A press is being handled.</summary>
    public bool IsOperationInProgress => _operationInProgress;

    private static DialogueController? Dialogue => DialogueController.Instance;

    // The story feature starts after the bar (its record loads, then its level is checked): the lock is shown
    // again once it is available and unlocked, since no level-gain check follows this button.
    protected override void OnButtonStart() => _ = RefreshLockOnceOpenAsync();

    private async Task RefreshLockOnceOpenAsync()
    {
        try
        {
            await Frames.WaitUntil(() => Dialogue is { IsFeatureAvailable: true, IsFeatureUnlocked: true }, DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (_lockedText != null) _lockedText.Text = GetButtonLockText();
        UpdateButtonLockState();
    }

    protected override string GetButtonLockText() =>
        LevelStillNeeded is { } level
            ? LocalizationUtils.SafeLocalizeAndFormat(BrnxTermKeys.Generic.LevelNumber, level)
            : LocalizationManager.GetTranslation(AccountTerms.BarStoryLocked);

    public string LockedHint =>
        LevelStillNeeded is { } level
            ? LockedTooltip.LevelHint(level)
            : LocalizationManager.GetTranslation(AccountTerms.BarStoryLockedHint);

    // The story feature's level while the player is below it.
    private static int? LevelStillNeeded =>
        Dialogue is { } dialogue && (SaveManager.Instance?.CurrentLevel ?? 0) < dialogue.RequiredLevelToUnlock ? dialogue.RequiredLevelToUnlock : null;

    public override bool IsButtonLocked() =>
        Dialogue is not { IsFeatureAvailable: true, IsFeatureUnlocked: true } dialogue || !dialogue.IsStoryStarted(_dialogueStoryId);

    protected override bool IsPipActive()
    {
        var dialogue = Dialogue;
        if (dialogue == null) return false;
        foreach (var cost in CafeUnlockDataController.Instance?.GetCurrentLowestCafeUnlockCosts() ?? [])
            if (cost.unlockType == CafeUnlockType.Interior) return false;
        return !dialogue.IsStoryCompleted(_dialogueStoryId) && dialogue.CanAffordToUnlockNextConversation(_dialogueStoryId);
    }

    protected override void SubscribeForButtonFeatureEvents(bool subscribe)
    {
        if (subscribe)
        {
            BalanceControllerScript.OnCurrencyBalanceUpdatedEvent += UpdatePip;
            DialogueController.OnStoryProgressedEvent += OnStoryProgressed;
        }
        else
        {
            BalanceControllerScript.OnCurrencyBalanceUpdatedEvent -= UpdatePip;
            DialogueController.OnStoryProgressedEvent -= OnStoryProgressed;
        }
    }

    public override void OnButtonPressed() => _ = PressAsync();

    private async Task PressAsync()
    {
        if (Dialogue is not { IsFeatureAvailable: true, IsFeatureUnlocked: true } || _operationInProgress) return;
        _operationInProgress = true;
        try
        {
            // The load runs on the persistent game controller: this button goes with the scene it leaves.
            if (SceneManager.ActiveScene.Name != BottomBarScenes.CafeScene && Startup.GameControllerScript.Instance is { } host)
                await host.StartRoutine(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut(BottomBarScenes.CafeScene, () => true));
            var dialogue = DialogueController.Instance;
            dialogue?.PlayNextConversationForStory(_dialogueStoryId, true);
        }
        catch (Exception e)
        {
            Logger.Log("DialogueButton.OnButtonPressed: the story could not be played.", LogLevel.Error);
            Logger.LogException(e);
        }
        finally
        {
            _operationInProgress = false;
        }
    }

    // The first conversation starts the story, which opens the button.
    private void OnStoryProgressed(string storyId)
    {
        UpdateButtonLockState();
        UpdatePip();
    }
}
