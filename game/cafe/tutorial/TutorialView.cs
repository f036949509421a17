using System.Numerics;
using Engine.Core;
using Engine.Localization;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Tutorial;

/// <summary>
/// Builds a game scene's tutorial controller with what it shows: a canvas above the popups holding the
/// fading overlay (a full dim, or a dim with a cut-out and a soft ring around it), the description card
/// with its continue button, and the pointing hand, which is the controller's own object.
/// </summary>
public static class TutorialView
{
    /// <summary>Above every popup canvas, below the scene-change fade.</summary>
    public const int SortingOrder = 800;

    public const string HandSpritePath = "sprites/ui/tutorial_hand.png";
    public const string ContinueTerm = "Tutorial/Continue";
    public const string ContinueHintTerm = "Tutorial/ContinueHint";

    /// <summary>How far the dim reaches beyond the cut-out on each side (canvas units).</summary>
    private const float ShadeReach = 6000f;

    private static readonly Color Shade = Color.FromHex("#3A2414").WithAlpha(0.62f);
    private static readonly Color Ring = Color.FromHex("#FFF6E9").WithAlpha(0.9f);

    /// <summary>A maker for the scene manifest: the controller on its hand object, inside its own canvas.</summary>
    public static TutorialControllerScript Create()
    {
        var canvas = Ui.Canvas("TutorialCanvas", SortingOrder);
        var root = canvas.SceneObject;

        var group = UIRect.Create("OverlayGroup", root).Stretch();
        group.SceneObject.AddComponent<OpacityGroup>().Alpha = 0f;
        var overlay = UIRect.Create("Overlay", group.SceneObject).Stretch();
        var dim = UIRect.Create("Dim", overlay.SceneObject).Stretch();
        dim.SceneObject.AddComponent<Image>().Color = Shade;
        var cutOut = BuildCutOut(overlay.SceneObject);
        overlay.SceneObject.SetActive(false);

        // The description box keeps its place in the portrait layout in a window of any shape.
        var (box, text, button, hint) = BuildDescription(Ui.ReferenceBand(group.SceneObject, "DescriptionBand").SceneObject);
        box.SetActive(false);

        var sources = UIRect.Create("CutOutSources", root).Stretch();
        var layout = new TutorialCutOutSources(canvas, sources);

        var handRoot = UIRect.Create("TutorialHand", root);
        handRoot.SizeDelta = Vector2.Zero;
        var hand = Ui.Image(handRoot.SceneObject, "Hand", Sprites.TryLoad(HandSpritePath, out var sprite) ? sprite : null, new Vector2(190f));
        // The fingertip is the hand's point: the picture hangs below and right of the object it moves.
        hand.Rect.Pivot = new Vector2(0.43f, 0.89f);
        hand.Rect.AnchoredPosition = Vector2.Zero;
        hand.Alpha = 0f;

        var controller = handRoot.SceneObject.AddComponent<TutorialControllerScript>(c =>
        {
            c.handImage = hand;
            c.tutorialCanvas = group.SceneObject;
            c.tutorialOverlay = overlay.SceneObject;
            c.overlayDim = dim.SceneObject;
            c.overlayUnmask = cutOut;
            c.stepDescription = box;
            c.stepDescriptionTxt = text;
            c.tapContinueBtn = button.SceneObject;
            c.tapContinueBtnTxt = hint;
            c.cutOutSources = layout;
        });
        button.OnClick.AddListener(controller.TapContinueBtn);
        return controller;
    }

    // The cut-out itself draws nothing and lets touches through; four shades around it dim and hold the rest.
    private static Image BuildCutOut(SceneObject overlay)
    {
        var cut = UIRect.Create("CutOut", overlay);
        cut.AnchorMin = cut.AnchorMax = cut.Pivot = new Vector2(0.5f);
        var image = cut.SceneObject.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = false;
        AddShade(cut.SceneObject, "Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0), new Vector2(ShadeReach * 2, ShadeReach));
        AddShade(cut.SceneObject, "Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1), new Vector2(ShadeReach * 2, ShadeReach));
        AddShade(cut.SceneObject, "Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0.5f), new Vector2(ShadeReach, 0));
        AddShade(cut.SceneObject, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(ShadeReach, 0));
        var ring = UIRect.Create("Ring", cut.SceneObject).Stretch(-8, -8, -8, -8);
        var ringImage = ring.SceneObject.AddComponent<Image>();
        ringImage.Color = Color.Clear;
        ringImage.CornerRadius = Style.Radius.Small;
        ringImage.OutlineWidth = 7f;
        ringImage.OutlineColor = Ring;
        ringImage.RaycastTarget = false;
        return image;
    }

    private static void AddShade(SceneObject cut, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var rect = UIRect.Create(name, cut);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SceneObject.AddComponent<Image>().Color = Shade;
    }

    // A white card with the step's text and, for a continue step, a button and a hint under it.
    private static (SceneObject Box, Label Text, Button Button, SceneObject Hint) BuildDescription(SceneObject parent)
    {
        var card = Ui.Panel(parent, "Description", new Vector2(940f, 300f));
        card.RaycastTarget = false;
        var text = Ui.Label(card.SceneObject, "DescriptionText", "", new Vector2(840f, 200f), Style.FontSizes.Title * 0.8f, bold: true);
        text.Rect.AnchorMin = text.Rect.AnchorMax = new Vector2(0.5f, 1f);
        text.Rect.Pivot = new Vector2(0.5f, 1f);
        text.Rect.AnchoredPosition = new Vector2(0f, -50f);
        text.WordWrap = true;
        text.AutoSize = true;
        text.FontSizeMin = 30f;
        text.FontSizeMax = Style.FontSizes.Title * 0.8f;
        text.RaycastTarget = false;
        text.SceneObject.AddComponent<LocalizedText>();

        var button = Ui.Button(card.SceneObject, "ContinueButton", "", ButtonKind.Primary, new Vector2(420f, Style.ButtonHeight));
        button.SceneObject.Find("Label")?.AddComponent<LocalizedText>(t => t.Term = ContinueTerm);
        var buttonRect = UIRect.Of(button.SceneObject);
        buttonRect.AnchorMin = buttonRect.AnchorMax = new Vector2(0.5f, 0f);
        buttonRect.Pivot = new Vector2(0.5f, 0.5f);
        buttonRect.AnchoredPosition = new Vector2(0f, 0f);
        button.SceneObject.SetActive(false);

        var hint = Ui.Label(card.SceneObject, "ContinueHint", "", new Vector2(700f, 60f), Style.FontSizes.Caption, color: Style.Colors.Muted);
        hint.Rect.AnchorMin = hint.Rect.AnchorMax = new Vector2(0.5f, 0f);
        hint.Rect.AnchoredPosition = new Vector2(0f, -110f);
        hint.RaycastTarget = false;
        hint.SceneObject.AddComponent<LocalizedText>(t => t.Term = ContinueHintTerm);
        hint.SceneObject.SetActive(false);
        return (card.SceneObject, text, button, hint.SceneObject);
    }
}
