/*
 * Checks the vertical, horizontal and grid layouts and the two fitters by the rectangles they
 * produce. Tests build a parent box with children through UiFixture, run layout, then compare
 * sizes and top-left corners with sums worked out by hand. Layout runs either through a direct
 * rebuild or as part of a stepped frame, and nothing is asserted before one of them has happened.
 * Coordinates are the parent's local space with y pointing up, so later rows have smaller y
 * values.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Adds the rectangle's left and top, which are relative to its own pivot, to the pivot's
    /// position in the parent. A box 380 by 50 with a centred pivot at (0, 255) gives (-190, 280).
    /// </summary>
    private static Vector2 TopLeft(UIRect r)
    {
        var rect = r.Rect;
        return r.Transform.LocalPosition + new Vector2(rect.X, rect.YMax);
    }

    [Fact]
    public void Vertical_layout_stacks_children_from_the_top_with_padding_and_spacing()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var list = UiFixture.Box(canvas.SceneObject, "list", new Vector2(400, 600));
        var layout = list.SceneObject.AddComponent<VerticalLayout>();
        // The order is left, right, top, bottom: the assertions expect 10 off both sides and 20
        // off the top.
        layout.Padding = new Padding(10, 10, 20, 0);
        layout.Spacing = 5;
        // With height control and forced expansion off, children keep their own 50, 80 and 30,
        // which the sums below rely on.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        var a = UiFixture.Box(list.SceneObject, "a", new Vector2(100, 50));
        var b = UiFixture.Box(list.SceneObject, "b", new Vector2(100, 80));
        // Sits between b and c on purpose. If it were counted, c would be pushed down by 80 + 5;
        // instead c starts at 225 - 80 - 5 = 140.
        var hidden = UiFixture.Box(list.SceneObject, "hidden", new Vector2(100, 80));
        hidden.SceneObject.SetActive(false);
        var c = UiFixture.Box(list.SceneObject, "c", new Vector2(100, 30));

        // Lays the list out at once, so no frame has to be stepped.
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);

        // Local space of the list: its top edge is at +300, left edge at -200.
        Assert.Equal(new Vector2(-190, 280), TopLeft(a));
        Assert.Equal(new Vector2(-190, 225), TopLeft(b));
        Assert.Equal(new Vector2(-190, 140), TopLeft(c));
        // Widths are controlled: the padded width.
        Assert.Equal(380, a.Width);
        Assert.Equal(20 + 50 + 5 + 80 + 5 + 30, LayoutUtility.GetPreferredHeight(list), 3);
    }

    [Fact]
    public void Horizontal_layout_shares_extra_width_between_flexible_children()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var row = UiFixture.Box(canvas.SceneObject, "row", new Vector2(500, 100));
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 20;
        // Without forced expansion, spare width goes only to children with a flexible width, in
        // proportion to it.
        layout.ChildForceExpandWidth = false;
        var fixedChild = UiFixture.Box(row.SceneObject, "fixed", new Vector2(10, 10));
        fixedChild.SceneObject.AddComponent<LayoutElement>(e => e.PreferredWidth = 100);
        var grow1 = UiFixture.Box(row.SceneObject, "grow1", new Vector2(10, 10));
        grow1.SceneObject.AddComponent<LayoutElement>(e => e.FlexibleWidth = 1);
        var grow3 = UiFixture.Box(row.SceneObject, "grow3", new Vector2(10, 10));
        grow3.SceneObject.AddComponent<LayoutElement>(e => e.FlexibleWidth = 3);

        game.Step();

        Assert.Equal(100, fixedChild.Width, 3);
        Assert.Equal(90, grow1.Width, 3);  // (500 - 100 - 40) / 4
        // Three shares of 90. Together with the fixed 100 and two gaps of 20 the children fill the
        // row: 100 + 90 + 270 + 40 = 500.
        Assert.Equal(270, grow3.Width, 3);
        Assert.Equal(-250 + 100 + 20, TopLeft(grow1).X, 3);
        // The height settings keep their defaults, under which the 10 high box is stretched to the
        // row's 100.
        Assert.Equal(100, grow3.Height, 3);
    }

    [Fact]
    public void Grid_layout_fills_rows_of_its_column_count_from_the_top_left()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var grid = UiFixture.Box(canvas.SceneObject, "grid", new Vector2(700, 500));
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(100, 100);
        layout.Spacing = new Vector2(10, 10);
        layout.Constraint = GridConstraint.FixedColumnCount;
        // A 700 wide grid has room for six cells of 100 with gaps of 10, so rows of three can come
        // only from this constraint.
        layout.ConstraintCount = 3;
        // Seven cells make rows of 3, 3 and 1. They start at 1 by 1, so a size of 100 must come
        // from the layout.
        var cells = Enumerable.Range(0, 7).Select(i => UiFixture.Box(grid.SceneObject, $"cell{i}", new Vector2(1, 1))).ToList();

        game.Step();

        Assert.Equal(new Vector2(-350, 250), TopLeft(cells[0]));
        Assert.Equal(new Vector2(-350 + 220, 250), TopLeft(cells[2]));
        // Cell 4 is row 1, column 1, and one step is cell plus gap, 110 on both axes. Cell 6 opens
        // row 2, two steps down.
        Assert.Equal(new Vector2(-350 + 110, 250 - 110), TopLeft(cells[4]));
        Assert.Equal(new Vector2(-350, 250 - 220), TopLeft(cells[6]));
        Assert.Equal(new Vector2(100, 100), cells[6].Size);
        Assert.Equal(3 * 100 + 2 * 10, LayoutUtility.GetPreferredHeight(grid), 3);
    }

    [Fact]
    public void Content_size_fitter_grows_a_list_with_its_children_and_shrinks_when_one_is_hidden()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var list = UiFixture.Box(canvas.SceneObject, "list", new Vector2(300, 10));
        // A pivot on the top edge keeps that edge in place while the height changes.
        list.Pivot = new Vector2(0.5f, 1);
        var layout = list.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 10;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        // The layout on the same object supplies the preferred height and the fitter applies it to
        // the rectangle.
        list.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var rows = Enumerable.Range(0, 4).Select(i => UiFixture.Box(list.SceneObject, $"row{i}", new Vector2(300, 60))).ToList();

        game.Step();
        Assert.Equal(4 * 60 + 3 * 10, list.Height, 3);

        // Hiding a row must remove its gap as well as its height: 270 - 60 - 10 = 200.
        rows[1].SceneObject.SetActive(false);
        game.Step();
        Assert.Equal(3 * 60 + 2 * 10, list.Height, 3);

        // A child added after layout has run must be picked up with no explicit rebuild request,
        // raising the height to 310.
        new SceneObject("late", list.SceneObject).AddComponent<UIRect>(r => r.SizeDelta = new Vector2(300, 100));
        game.Step();
        Assert.Equal(3 * 60 + 100 + 3 * 10, list.Height, 3);
    }

    [Fact]
    public void Aspect_ratio_fitter_fits_inside_its_parent()
    {
        using var game = new HeadlessGame();
        var canvas = UiFixture.OverlayCanvas();
        var frame = UiFixture.Box(canvas.SceneObject, "frame", new Vector2(400, 200));
        var icon = UiFixture.Box(frame.SceneObject, "icon", new Vector2(10, 10));
        icon.SceneObject.AddComponent<AspectRatioFitter>(f => { f.Mode = AspectMode.FitInParent; f.AspectRatio = 1; });
        game.Step();
        Assert.Equal(new Vector2(200, 200), icon.Size);

        // Swaps the limiting side: in 400 by 200 the height caps the square at 200, in 100 by 300
        // the width caps it at 100.
        frame.SizeDelta = new Vector2(100, 300);
        game.Step();
        Assert.Equal(new Vector2(100, 100), icon.Size);
    }
}
