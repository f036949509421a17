/*
 * Create builds the popup's object tree from code and returns its controller, wired and ready for
 * SetupPopup. It makes the picture, the progress strip and three titled panels, with Panel laying
 * out a title over a grid and Slots filling that grid with tiles. The finished parts are then
 * handed to an InfoPopupController, and the buttons are connected last because their handlers are
 * methods of that controller. Text and pictures of the shown item are left empty here, for the
 * controller to fill.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Brewnix.Tutorial;

namespace Brewnix.Gameboard;

/// <summary>Builds the item info popup in the game's look: the item, its merge line in rows of six, and what it makes or what makes it.</summary>
public static class InfoPopupView
{
    /// <summary>
    /// Fills the two rows of six given to the merge panel below; a change here needs the row count
    /// changed too. The controller cuts longer lines at this number.
    /// </summary>
    public const int MergeSlots = 12;
    public const int ProduceSlots = 6;
    public const int ProducedBySlots = 4;
    /// <summary>
    /// Side of a slot's tile; the panel heights, grid cells, icons and arrow offset are derived
    /// from it.
    /// </summary>
    private const float Slot = 116f;

    public static InfoPopupController Create(SceneObject parent)
    {
        var root = UIRect.Create("InfoPopup", parent).Stretch();
        var chrome = BoardPopupChrome.Build(root.SceneObject, new Vector2(940, 1220), null, Style.Colors.Mint);
        var card = chrome.Card;

        var circle = Ui.Panel(card, "Picture", new Vector2(230), PanelKind.Inset);
        circle.CornerRadius = Style.Radius.Pill;
        // Decoration is taken out of hit testing here and below, so it doesn't catch taps meant
        // for the controls.
        circle.RaycastTarget = false;
        circle.Rect.Anchor(new Vector2(0.5f, 1));
        circle.Rect.AnchoredPosition = new Vector2(0, -285);
        var picture = Ui.Image(circle.SceneObject, "Item", null, new Vector2(170));

        var spawn = UIRect.Create("GeneratorsUp", card);
        spawn.Anchor(new Vector2(0.5f, 1));
        spawn.SizeDelta = new Vector2(700, 46);
        spawn.AnchoredPosition = new Vector2(0, -430);
        var holder = UIRect.Create("Icon", spawn.SceneObject);
        holder.SizeDelta = new Vector2(56);
        holder.Anchor(new Vector2(0, 0.5f));
        holder.AnchoredPosition = new Vector2(-30, 0);
        var bar = Ui.ProgressBar(spawn.SceneObject, "Progress", new Vector2(560, 40), Style.Colors.Gold);
        var progressText = Ui.Label(bar.SceneObject, "Text", "", new Vector2(560, 40), Style.FontSizes.Caption, TextAnchor.Center, bold: true);
        progressText.RaycastTarget = false;
        // Starts hidden; ShowGenerator switches it on for generators with progress. The merge
        // panel starts at -470, close under this strip, hence the shift of 50 that the controller
        // then applies.
        spawn.SceneObject.SetActive(false);

        var merge = Panel(card, "MergePanel", BoardTerms.Info.MergeLine, -470, 2);
        var mergeSlots = Slots(merge.Grid, MergeSlots, withArrow: true);

        var produces = Panel(card, "ProducesPanel", BoardTerms.Info.Produces, -830, 1);
        var produceSlots = Slots(produces.Grid, ProduceSlots, withArrow: false);

        // Shares the place at -830 with the produces panel, as the controller turns one off before
        // it shows the other. Four columns with wide gaps leave more room for generator names: 4 x
        // 116 + 3 x 70 = 674 of the 860 width.
        var producedBy = Panel(card, "ProducedByPanel", BoardTerms.Info.ProducedBy, -830, 1, columns: ProducedBySlots, spacing: 70);
        var producedBySlots = Slots(producedBy.Grid, ProducedBySlots, withArrow: false, wideText: true);
        // A child of the panel, so it appears and hides with it; the y of -290 puts it under the
        // panel's height of 226.
        var show = Ui.Button(producedBy.Root, "ShowGeneratorsButton", "", ButtonKind.Primary, new Vector2(420, 100));
        var showRect = UIRect.Of(show.SceneObject);
        showRect.Anchor(new Vector2(0.5f, 1));
        showRect.AnchoredPosition = new Vector2(0, -290);
        LabelTextTarget.Localize(show.GetComponentInChildren<Label>(includeInactive: true)!, BoardTerms.Info.ShowGenerators);

        // A label, image or panel not assigned here stays null, and the controller's null checks
        // then skip it, so a forgotten line shows up as a missing part and not as an error.
        var popup = root.SceneObject.AddComponent<InfoPopupController>(p =>
        {
            p.content = chrome.Content;
            p.nameTxt = chrome.Frame.Title;
            p.choosenItemImage = picture;
            p.spawnPanel = spawn.SceneObject;
            p.progressImage = bar;
            p.progressTxt = progressText;
            p.generatorUpHolder = holder.SceneObject;
            p.mergePanel = merge.Root;
            p.mergeItemControllers = mergeSlots;
            p.producesPanel = produces.Root;
            p.producesItemControllers = produceSlots;
            p.producedByPanel = producedBy.Root;
            p.producedByItemControllers = producedBySlots;
        });
        chrome.Close.OnClick.AddListener(popup.CloseBtnClicked);
        // The target carries the same step name that CloseBtnClicked completes, so the two must
        // keep using one constant.
        TutorialTargetController.Attach(popup.SceneObject, chrome.Close.SceneObject, InfoPopupController.CLOSE_POPUP_TUTORIAL_STEP_NAME);
        show.OnClick.AddListener(popup.ShowProducedByGenerators);
        return popup;
    }

    private static (SceneObject Root, SceneObject Grid) Panel(SceneObject card, string name, string titleTerm, float top, int rows, int columns = 6, float spacing = 30)
    {
        var panel = UIRect.Create(name, card);
        panel.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // 60 for the title and 166 for each row, which is a cell of 150 and a gap of 16: one row
        // gives 226, two give 392.
        panel.SizeDelta = new Vector2(860, 60 + rows * (Slot + 50));
        panel.AnchoredPosition = new Vector2(0, top);
        var title = Ui.Label(panel.SceneObject, "Title", "", new Vector2(860, 50), Style.FontSizes.Body, TextAnchor.Center, bold: true, color: Style.Colors.CoffeeLight);
        title.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        title.RaycastTarget = false;
        LabelTextTarget.Localize(title, titleTerm);
        var grid = UIRect.Create("Slots", panel.SceneObject);
        grid.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        grid.SizeDelta = new Vector2(860, rows * (Slot + 50));
        grid.AnchoredPosition = new Vector2(0, -60);
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        // The extra 34 is the height of the text under the tile. Six columns take 6 x 116 + 5 x 30
        // = 846 and so fit the width of 860.
        layout.CellSize = new Vector2(Slot, Slot + 34);
        layout.Spacing = new Vector2(spacing, 16);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = columns;
        layout.ChildAlignment = TextAnchor.Top;
        return (panel.SceneObject, grid.SceneObject);
    }

    private static InfoMergeItemController[] Slots(SceneObject grid, int count, bool withArrow, bool wideText = false)
    {
        var slots = new InfoMergeItemController[count];
        for (var i = 0; i < count; i++)
        {
            // The grid places this root, so the tile is anchored to its top and the text to its
            // bottom instead of being positioned by hand.
            var root = UIRect.Create("Slot" + i, grid);
            var tile = Ui.Panel(root.SceneObject, "Tile", new Vector2(Slot), PanelKind.Inset);
            tile.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
            tile.RaycastTarget = false;
            // A clear panel 10 larger than the tile, of which only the outline is seen, as a ring
            // around the selected item.
            var select = Ui.Panel(tile.SceneObject, "Selected", new Vector2(Slot + 10), PanelKind.Inset);
            select.Color = Color.Clear;
            select.OutlineWidth = 7;
            select.OutlineColor = BoardArt.Colors.Focus;
            select.RaycastTarget = false;
            var image = Ui.Image(tile.SceneObject, "Item", null, new Vector2(Slot * 0.78f));
            // Picture and lock share the tile; InfoMergeItemController.Show turns on one and turns
            // off the other.
            var lockIcon = Ui.Image(tile.SceneObject, "Lock", BoardArt.UiIcon("lock"), new Vector2(Slot * 0.46f));
            lockIcon.Color = Color.White.WithAlpha(0.85f);
            var level = Ui.Label(root.SceneObject, "Level", "", new Vector2(wideText ? 200 : Slot, 34), wideText ? Style.FontSizes.Caption * 0.8f : Style.FontSizes.Caption,
                TextAnchor.Center, bold: true);
            level.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
            level.WordWrap = false;
            // Names vary in length, so wide texts shrink to fit, down to size 16, while short
            // level texts keep a fixed size.
            level.AutoSize = wideText;
            level.FontSizeMin = 16;
            level.FontSizeMax = Style.FontSizes.Caption * 0.8f;
            level.RaycastTarget = false;
            // Stays null for panels without arrows, which Show and SetArrow accept.
            SceneObject? arrow = null;
            if (withArrow)
            {
                var arrowImage = Ui.Image(root.SceneObject, "Arrow", BoardArt.UiIcon("arrow"), new Vector2(26));
                arrowImage.Rect.Anchor(new Vector2(1, 1), new Vector2(0.5f));
                // Moves the arrow's centre 15 past the right edge, half of the 30 gap, and 58
                // down, half the tile, so it sits midway between two tiles.
                arrowImage.Rect.AnchoredPosition = new Vector2(15, -Slot * 0.5f);
                arrow = arrowImage.SceneObject;
            }
            slots[i] = root.SceneObject.AddComponent<InfoMergeItemController>(s =>
            {
                s.itemImage = image;
                s.lockImage = lockIcon.SceneObject;
                s.selectImage = select.SceneObject;
                s.levelTxt = level;
                s.arrowImage = arrow;
            });
        }
        return slots;
    }
}
