/*
 * Builds the popup's object tree in code and hands the finished parts to the popup component,
 * whose behaviour is in the other half of this partial class. Creation goes from the outside in:
 * the common frame, two alternative layouts in the same place on its card, then the step buttons
 * and the row of bars. Click handlers come last because they bind to the component instance. Costs
 * and descriptions start empty or unset here and are filled when the popup is configured for a
 * tier.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>The energy selector popup's look: the common frame, a caption, the bars between minus and plus, and the tier's description.</summary>
public sealed partial class EnergySelectorMicroEventPopup
{
    public const string HintTerm = "BRNX/MicroEvents/EnergySelectorHint";
    public const string HeroSprite = "sprites/microevents/energy_selector_popup.png";

    /// <summary>Tier slots of the view: the shipped configurations have up to this many tiers.</summary>
    public const int TierSlots = 5;

    private static readonly Color BarFill = Color.FromHex("#F7B733");
    private static readonly Color BarFillEdge = Color.FromHex("#D98A1C");

    /// <summary>The popup in the game's look under <paramref name="parent"/> (a popup canvas).</summary>
    public static EnergySelectorMicroEventPopup Create(SceneObject parent, string name = "EnergySelectorMicroEventPopup")
    {
        var parts = MicroEventPopupLook.Build(parent, name, Style.Colors.Gold, HeroSprite, 1220f);
        var card = parts.Frame.Card.SceneObject;

        var hint = MicroEventPopupLook.Text(card, "Hint", 510, new Vector2(760, 60), Style.FontSizes.Caption, bold: true);
        LabelTextTarget.Localize(hint, HintTerm);

        // Shares its anchor and its -590 offset with the variable layout below, so the two would
        // overlap if both were active. It starts switched off, and the popup switches it off again
        // whenever a tier is shown.
        var fixedRoot = UIRect.Create("FixedGeneratorRoot", card);
        fixedRoot.Anchor(new Vector2(0.5f, 1f));
        fixedRoot.SizeDelta = new Vector2(760, 330);
        fixedRoot.AnchoredPosition = new Vector2(0, -590);
        var fixedCost = Ui.Label(fixedRoot.SceneObject, "FixedGeneratorCost", "", new Vector2(700, 120), Style.FontSizes.Title, bold: true, color: Style.Colors.Coffee);
        fixedRoot.SceneObject.SetActive(false);

        var variableRoot = UIRect.Create("VariableGeneratorRoot", card);
        variableRoot.Anchor(new Vector2(0.5f, 1f));
        variableRoot.SizeDelta = new Vector2(800, 330);
        variableRoot.AnchoredPosition = new Vector2(0, -590);
        // Half the layout's 800 width is 400, so a 104 wide button centred at 348 ends exactly at
        // the edge. Its inner side is at 296, which leaves 16 beside the 560 wide row of bars.
        var minus = StepButton(variableRoot.SceneObject, "MinusButton", "-", -348);
        var plus = StepButton(variableRoot.SceneObject, "PlusButton", "+", 348);
        var view = BuildView(variableRoot.SceneObject);

        // The frame's own body label is reused for the tier description. Its offset of -920 is the
        // layout's -590 less its height of 330, so it moves with them if either changes.
        var body = parts.Frame.Body;
        body.Rect.Anchor(new Vector2(0.5f, 1f));
        body.Rect.SizeDelta = new Vector2(740, 110);
        body.Rect.AnchoredPosition = new Vector2(0, -920);

        // The popup skips a null root, view, button or label, so a field forgotten here shows up
        // as a part that never updates, not as an error.
        var popup = parts.Root.AddComponent<EnergySelectorMicroEventPopup>(p =>
        {
            p._content = parts.Frame.Content;
            p._timeRemainingTexts = [parts.Time];
            p._titleText = parts.Frame.Title;
            p._fixedGeneratorRoot = fixedRoot.SceneObject;
            p._variableGeneratorRoot = variableRoot.SceneObject;
            p._energySelectorView = view;
            p._variableProducerMinusButton = minus;
            p._variableProducerPlusButton = plus;
            p._fixedGeneratorCostText = fixedCost;
            p._variableGeneratorCostText = body;
        });
        minus.OnClick.AddListener(popup.DecrementVariableProducer);
        plus.OnClick.AddListener(popup.IncrementVariableProducer);
        // The close control and the frame's main button do the same thing: every step has already
        // saved its tier, so there is nothing left to confirm.
        parts.Close.OnClick.AddListener(popup.ClosePopup);
        parts.Frame.Button.OnClick.AddListener(popup.ClosePopup);
        return popup;
    }

    private static Button StepButton(SceneObject parent, string name, string sign, float x)
    {
        var button = Ui.Button(parent, name, sign, ButtonKind.Primary, new Vector2(104, 104));
        var rect = UIRect.Of(button.SceneObject);
        rect.Anchor(new Vector2(0.5f, 0f));
        rect.AnchoredPosition = new Vector2(x, 96);
        ((Image)button.TargetGraphic!).CornerRadius = Style.Radius.Pill;
        // The sign's label is looked up by name among the button's children, so this fails with a
        // null reference if the button has no child called "Label".
        var label = button.SceneObject.FindDeep("Label")!.GetComponent<Label>()!;
        label.FontSizeMax = Style.FontSizes.Header;
        label.FontSize = Style.FontSizes.Header;
        return button;
    }

    // Bars rise from left to right like a power gauge; each slot is its picture, its bar and its spend.
    private static EnergySelectorView BuildView(SceneObject parent)
    {
        // The width of 560 holds five slots of 96 and four gaps of 14, together 536, with 24 to
        // spare. Another slot would need 110 more, so change it together with the slot count.
        var row = UIRect.Create("EnergySelectorView", parent);
        row.Anchor(new Vector2(0.5f, 0.5f));
        row.SizeDelta = new Vector2(560, 330);
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 14;
        layout.ChildAlignment = TextAnchor.Center;
        // With control and expansion off, the layout only places the slots; their own size of 96
        // by 330 stands.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;

        // The four arrays run in parallel: entry k of each belongs to the same slot, counted from
        // the left.
        var bars = new SceneObject?[TierSlots];
        var fills = new Image?[TierSlots];
        var icons = new Image?[TierSlots];
        var costs = new Label?[TierSlots];
        for (var k = 0; k < TierSlots; k++)
        {
            var slot = UIRect.Create("Tier" + k, row.SceneObject);
            slot.SizeDelta = new Vector2(96, 330);
            // Gives heights of 96, 130, 164, 198 and 232 for slots 0 to 4.
            var height = 96f + 34f * k;
            var icon = Ui.Image(slot.SceneObject, "EnergyIcon", null, new Vector2(88));
            icon.Rect.Anchor(new Vector2(0.5f, 0f));
            // 58 is the bar's own offset of 50 plus a gap of 8, so adding the height keeps the
            // picture just above a bar of any height.
            icon.Rect.AnchoredPosition = new Vector2(0, 58 + height);
            var track = Ui.Panel(slot.SceneObject, "Bar", new Vector2(70, height), PanelKind.Inset);
            track.Rect.Anchor(new Vector2(0.5f, 0f));
            track.Rect.AnchoredPosition = new Vector2(0, 50);
            track.CornerRadius = Style.Radius.Small;
            track.RaycastTarget = false;
            // Starts with zero size because the stretch sets it: the fill follows its track's
            // height and leaves a rim of 6 on each side.
            var fill = Ui.Panel(track.SceneObject, "Fill", Vector2.Zero, PanelKind.Inset);
            fill.Rect.Stretch(6, 6, 6, 6);
            fill.Color = BarFill;
            fill.OutlineColor = BarFillEdge;
            fill.CornerRadius = Style.Radius.Small - 4;
            fill.RaycastTarget = false;
            var cost = Ui.Label(slot.SceneObject, "EnergyCost", "", new Vector2(96, 46), Style.FontSizes.Body, bold: true, color: Style.Colors.Coffee);
            cost.Rect.Anchor(new Vector2(0.5f, 0f));
            // Keeps the spend on one line in the narrow slot.
            cost.WordWrap = false;
            cost.RaycastTarget = false;
            bars[k] = slot.SceneObject;
            fills[k] = fill;
            icons[k] = icon;
            costs[k] = cost;
        }
        // Added only after the loop, so the view receives arrays in which every slot is filled.
        return row.SceneObject.AddComponent<EnergySelectorView>(v =>
        {
            v._energySelectorBars = bars;
            v._energySelectorBarFills = fills;
            v._energyIcons = icons;
            v._energyCostTexts = costs;
        });
    }
}
