using System.Numerics;
using Engine.Core;
using Engine.Localization;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tutorial;

/// <summary>The dimming overlay: its description box, continue button and the cut-out that follows each step's own.</summary>
public partial class TutorialControllerScript
{
    public const float OverlayFadeSeconds = 0.2f;
    public const float CutOutMoveSeconds = 0.3f;

    /// <summary>Scene setting: the description box.</summary>
    public SceneObject? stepDescription;

    /// <summary>Scene setting: the text of the description box.</summary>
    public Label? stepDescriptionTxt;

    /// <summary>Scene setting: the overlay's canvas, carrying the opacity group that fades.</summary>
    public SceneObject? tutorialCanvas;

    /// <summary>Scene setting: the dimming overlay.</summary>
    public SceneObject? tutorialOverlay;

    /// <summary>Scene setting: the full dim, shown in place of the cut-out when a step has none.</summary>
    public SceneObject? overlayDim;

    /// <summary>Scene setting: the overlay's cut-out, moved and sized to each step's own.</summary>
    public Image? overlayUnmask;

    /// <summary>Scene setting: the continue button (its press calls <see cref="TapContinueBtn"/>) and its text.</summary>
    public SceneObject? tapContinueBtn;

    public SceneObject? tapContinueBtnTxt;

    /// <summary>Makes each step's cut-out source from what it frames; none leaves the steps' own.</summary>
    public TutorialCutOutSources? cutOutSources;

    private Tween? _cutOutMove;

    /// <summary>
    /// Shows the overlay for a current step of this scene that asks for it (and whose target, if any, is
    /// active), or hides it: a first overlay appears at once, a following one moves its cut-out over 0.3 s;
    /// hiding fades it out over 0.2 s.
    /// </summary>
    public async Task ChangeTutorialOverlay()
    {
        if (!IsTutorialFlagOn || _tutorialState == null || tutorialOverlay == null) return;
        var step = CurrentTutorialStep;
        if (step != null && step.scene != ActiveSceneName) return;
        var show = step is { isNeedOverlay: true } && (step.target == null || step.target.ActiveSelf);
        if (!show)
        {
            if (tutorialOverlay.ActiveSelf)
                await SceneObjectUtils.ChangeCanvasVisibility(tutorialCanvas, 0f, null, OverlayFadeSeconds).SetLink(tutorialOverlay).AsTask(cancelOnKill: false);
            stepDescription?.SetActive(false);
            tutorialOverlay.SetActive(false);
            return;
        }

        var seconds = CutOutMoveSeconds;
        if (!tutorialOverlay.ActiveSelf)
        {
            _ = SceneObjectUtils.ChangeCanvasVisibility(tutorialCanvas, 1f, null, 0f);
            seconds = 0f;
        }
        cutOutSources?.Frame(step!, this);
        var hasCutOut = step!.overlayUnmask != null;
        if (hasCutOut) PlaceCutOut(step, seconds);
        ShowDescription(step);
        stepDescription?.SetActive(true);
        tutorialOverlay.SetActive(true);
        tapContinueBtn?.SetActive(step.isNeedContinueBtn);
        tapContinueBtnTxt?.SetActive(step.isNeedContinueBtn);
        overlayUnmask?.SceneObject.SetActive(hasCutOut);
        overlayDim?.SetActive(!hasCutOut);
    }

    private void ShowDescription(TutorialStepConfig step)
    {
        if (stepDescriptionTxt == null) return;
        var term = stepDescriptionTxt.GetComponent<LocalizedText>();
        if (term != null && !string.IsNullOrEmpty(step.stepDescription) && LocalizationManager.HasTerm(step.stepDescription)) term.Term = step.stepDescription;
        else
        {
            if (term != null) term.Term = null;
            stepDescriptionTxt.Text = step.stepDescription ?? "";
        }
        cutOutSources?.PlaceDescription(step, this);
    }

    // Moves the controller's cut-out onto the step's own, at once or over the given time.
    private void PlaceCutOut(TutorialStepConfig step, float seconds)
    {
        if (overlayUnmask == null || step.overlayUnmask == null) return;
        var cut = overlayUnmask.Rect;
        var source = step.overlayUnmask.Rect;
        Vector2 position, size;
        if (step.isScreenSpaceCameraOverlay)
        {
            var camera = Camera2D.Main;
            var p = camera?.WorldToViewportPoint(source.Transform.Position) ?? new Vector2(0.5f);
            var r = PixelAdjustRect(source);
            cut.AnchorMin = cut.AnchorMax = p;
            position = p;
            size = new Vector2(r.Width, r.Height);
        }
        else
        {
            cut.AnchorMax = source.AnchorMax;
            cut.AnchorMin = source.AnchorMin;
            position = source.AnchoredPosition;
            size = source.SizeDelta;
        }
        _cutOutMove?.Kill();
        _cutOutMove = null;
        if (seconds <= 0f)
        {
            cut.AnchoredPosition = position;
            cut.SizeDelta = size;
            return;
        }
        _cutOutMove = Tween.Sequence()
            .Append(Tween.To(() => cut.AnchoredPosition, v => cut.AnchoredPosition = v, position, seconds))
            .Join(Tween.To(() => cut.SizeDelta, v => cut.SizeDelta = v, size, seconds))
            .SetLink(overlayUnmask.SceneObject);
    }

    // The source's rectangle rounded to whole pixels of its outermost canvas.
    private static Rect PixelAdjustRect(UIRect source)
    {
        var rect = source.Rect;
        var root = UITools.GetRootCanvas(source.Transform);
        var pixels = root == null ? 1f : PixelsPerUnit(root);
        if (pixels <= 0f || !float.IsFinite(pixels)) return rect;
        static float Round(float v, float k) => MathF.Round(v * k) / k;
        return new Rect(Round(rect.X, pixels), Round(rect.Y, pixels), Round(rect.Width, pixels), Round(rect.Height, pixels));
    }

    private static float PixelsPerUnit(Canvas canvas)
    {
        var scale = canvas.Transform.LocalScale.X;
        if (canvas.RenderMode == RenderMode.ScreenSpaceOverlay) return scale;
        var camera = canvas.Camera;
        return camera == null ? scale : scale / camera.UnitsPerPixel;
    }
}
