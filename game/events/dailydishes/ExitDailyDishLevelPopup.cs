/*
 * Runs the question asked before a level is left. ShowPopup turns both buttons on and fades the
 * content in; either button ends in ClosePopup, which fades it out and then tells the popup
 * manager. Only the exit button also calls Exit on the running level, without waiting for the
 * fade.
 */
using Brewnix.Gameboard;
using Brewnix.Shell;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>The question behind the exit button: keep playing, or leave the level (it stays in progress).</summary>
public class ExitDailyDishLevelPopup : PopupControllerBase
{
    public SceneObject? _content;
    public Button? _continuePlayingButton;
    public Button? _exitButton;

    private readonly FadingPopupContent _fade = new();

    public static ExitDailyDishLevelPopup? Instance => SingleInstance<ExitDailyDishLevelPopup>.Instance;

    /// <summary>
    /// Already false while the content fades out, although it is still active then.
    /// </summary>
    public bool IsShowing => _content is { ActiveSelf: true } && !_fade.IsHiding;

    protected override void Awake() => SingleInstance<ExitDailyDishLevelPopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<ExitDailyDishLevelPopup>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    public override void ShowPopup()
    {
        SetButtonsInteractable(true);
        _fade.Show(_content);
    }

    public void OnContinuePlayingButtonPressed() => ClosePopup();

    /// <summary>Both buttons stay off until the popup shows again, so a second tap cannot start a second exit.</summary>
    public void OnExitButtonPressed()
    {
        SetButtonsInteractable(false);
        ClosePopup();
        // With no level controller, or one of another kind, the popup just closes.
        if (LevelDescriptionControllerScript.Instance is DailyDishesLevelControllerScript level) level.Exit();
    }

    public override void ClosePopup()
    {
        // A second call during the fade would otherwise send the close event twice.
        if (_fade.IsHiding) return;
        SendCloseEvent();
        _fade.Hide(_content, () => PopupManagerController.Instance?.CloseCurrentPopup(this));
    }

    private void SetButtonsInteractable(bool interactable)
    {
        if (_continuePlayingButton != null) _continuePlayingButton.Interactable = interactable;
        if (_exitButton != null) _exitButton.Interactable = interactable;
    }
}
