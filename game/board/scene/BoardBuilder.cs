using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// The board kit every board scene is built from: the backdrop (sorting layers, the camera over a striped
/// wall) and, fed by a layout, the wooden board with its cells, the level-gated cell groups with their
/// level badges, the selection frame and the scene's board controller. The main board, the garden board
/// and the daily-dish boards differ only in their layout and their controller type.
/// </summary>
public static class BoardBuilder
{
    /// <summary>Half the visible height in world units: the 1080 × 1920 reference at 100 units per world unit.</summary>
    public const float CameraSize = 9.6f;

    /// <summary>
    /// World height of the board's centre: the board fills the band between the orders line (down to 596
    /// reference units from the top) and the selected-item panel above the bottom bar (from 1578).
    /// </summary>
    public const float BoardCenterY = -1.27f;

    /// <summary>The board's scale: its frame, 13 units tall at scale 1, fits that band.</summary>
    public const float BoardScale = 0.75f;

    /// <summary>What the builder made, for tests and tools.</summary>
    public sealed record Built(Camera2D Camera, LevelDescriptionControllerScript Board, IReadOnlyList<MergeHolderControllerScript> Cells,
        IReadOnlyList<UnblockCellsController> Groups, IReadOnlyList<UnblockCellsLayout>? Layouts = null);

    /// <summary>The sorting layers, the camera and the wallpaper; built before the scene's services.</summary>
    public static Camera2D BuildBackdrop(Color? wall = null, Color? stripe = null)
    {
        BoardArt.DefineSortingLayers();
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera2D>();
        // A window narrower than the portrait reference shows more wall above and below, never less board at the sides.
        camera.MinAspect = Screen.DefaultWidth / (float)Screen.DefaultHeight;
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = wall ?? BoardArt.Colors.Wall;
        Wallpaper(stripe ?? BoardArt.Colors.WallStripe);
        return camera;
    }

    /// <summary>The board of <paramref name="layout"/> with a board controller of type <typeparamref name="TBoard"/>; built after the scene's services.</summary>
    public static Built BuildBoard<TBoard>(GameboardLayoutAsset layout, Action<TBoard>? configure = null) where TBoard : LevelDescriptionControllerScript, new() =>
        BuildBoard<TBoard, UnblockCellsController>(layout, configure);

    /// <summary>
    /// The board of <paramref name="layout"/> with cell groups of type <typeparamref name="TGroup"/>; of the layout's
    /// alternative group sets only the one with id <paramref name="unblockLayoutId"/> is active, so the others never block cells.
    /// </summary>
    public static Built BuildBoard<TBoard, TGroup>(GameboardLayoutAsset layout, Action<TBoard>? configure = null, string? unblockLayoutId = null)
        where TBoard : LevelDescriptionControllerScript, new()
        where TGroup : UnblockCellsController, new()
    {
        ArgumentNullException.ThrowIfNull(layout);
        var boardRoot = new SceneObject("Gameboard");
        boardRoot.Transform.Position = new Vector2(0, BoardCenterY);
        boardRoot.Transform.LocalScale = new Vector2(BoardScale);
        boardRoot.AddComponent<MergePanelControllerScript>();
        var config = layout.levelDescriptionConfig;
        var columns = Math.Max(1, config.columnsCount);
        var rows = Math.Max(1, layout.rowsCount);
        Frame(boardRoot, columns, rows);
        var cells = Cells(boardRoot, config, columns, rows);
        var groups = Groups<TGroup>(boardRoot, layout.unblockCellsGroups, cells);
        var layouts = new List<UnblockCellsLayout>();
        foreach (var alternative in layout.unblockCellsLayouts ?? [])
        {
            var holder = new SceneObject("UnblockLayout_" + alternative._layoutId, boardRoot);
            layouts.Add(holder.AddComponent<UnblockCellsLayout>(l => l._layoutId = alternative._layoutId));
            groups.AddRange(Groups<TGroup>(holder, alternative.unblockCellsGroups, cells));
        }
        // Chosen before the scene wakes: groups of the other layouts never wake, so they block nothing.
        foreach (var alternative in layouts) alternative.SetupLayout(unblockLayoutId ?? "");

        var focus = new SceneObject("Focus", boardRoot);
        var frame = BoardArt.Tile(new SceneObject("Frame", focus), BoardArt.Ring(0.3f, 10), new Vector2(BoardArt.CellTileSize + 0.08f), BoardArt.Colors.Focus, BoardArt.GameboardLayer, 2);
        focus.AddComponent<FocusItemController>(f => f.spriteRenderer = frame);

        var board = new SceneObject("LevelDescription").AddComponent<TBoard>(b =>
        {
            b.levelDescriptionConfig = config;
            b._gameboardName = layout._gameboardName;
            b.mergeHolders = cells.ToArray<MergeHolderControllerScript?>();
            b._unblockCellsLayouts = layouts.ToArray<UnblockCellsLayout?>();
            configure?.Invoke(b);
        });
        // The camera of the board's own scene: a board built ahead of its switch is built while the scene being
        // left (with a camera of its own) is still the active one.
        var camera = board.SceneObject.Scene.RootObjects.Select(root => root.GetComponentInChildren<Camera2D>()).FirstOrDefault(c => c != null)
            ?? throw new InvalidOperationException("The board is built after its backdrop.");
        return new Built(camera, board, cells, groups, layouts);
    }

    // Soft vertical stripes on the cream wall behind everything.
    private static void Wallpaper(Color stripeColor)
    {
        var wall = new SceneObject("Wallpaper");
        var stripe = BoardArt.Rounded(0.01f);
        for (var i = -12; i <= 12; i++)
        {
            var s = new SceneObject($"Stripe{i}", wall);
            s.Transform.LocalPosition = new Vector2(i * 1.2f, 0);
            BoardArt.Tile(s, stripe, new Vector2(0.5f, CameraSize * 2.4f), stripeColor, BoardArt.BackgroundLayer, 0);
        }
    }

    private static void Frame(SceneObject board, int columns, int rows)
    {
        var size = new Vector2(columns, rows) * BoardArt.CellPitch;
        var shadow = new SceneObject("FrameShadow", board);
        shadow.Transform.LocalPosition = new Vector2(0, -0.16f);
        BoardArt.Tile(shadow, BoardArt.Rounded(0.5f), size + new Vector2(0.7f), BoardArt.Colors.Shadow, BoardArt.BackgroundLayer, 1);
        var frame = new SceneObject("Frame", board);
        BoardArt.Tile(frame, BoardArt.Rounded(0.48f), size + new Vector2(0.6f), BoardArt.Colors.BoardFrame, BoardArt.BackgroundLayer, 2);
        var rim = new SceneObject("Rim", board);
        BoardArt.Tile(rim, BoardArt.Ring(0.48f, 6), size + new Vector2(0.6f), BoardArt.Colors.BoardFrameLight, BoardArt.BackgroundLayer, 3);
        var inset = new SceneObject("Inset", board);
        BoardArt.Tile(inset, BoardArt.Rounded(0.3f), size + new Vector2(0.14f), BoardArt.Colors.BoardInset, BoardArt.BackgroundLayer, 4);
    }

    private static List<MergeHolderControllerScript> Cells(SceneObject board, Brewnix.Configs.LevelDescriptionConfig config, int columns, int rows)
    {
        var cells = new List<MergeHolderControllerScript>(columns * rows);
        var tile = BoardArt.Rounded(0.2f);
        for (var i = 0; i < columns * rows; i++)
        {
            var row = i / columns;
            var column = i % columns;
            var obj = new SceneObject($"Cell{i}", board);
            obj.Transform.LocalPosition = CellPosition(column, row, columns, rows);
            BoardArt.Tile(obj, tile, new Vector2(BoardArt.CellTileSize), (row + column) % 2 == 0 ? config.firstCellColor : config.secondCellColor, BoardArt.GameboardLayer, 0);
            obj.AddComponent<BoxCollider2D>(c =>
            {
                c.Size = new Vector2(BoardArt.CellPitch);
                c.IsTrigger = true;
            });
            var holder = new SceneObject("ItemHolder", obj);
            cells.Add(obj.AddComponent<MergeHolderControllerScript>(c =>
            {
                c.itemHolder = holder;
                c.cellIndex = i;
            }));
        }
        return cells;
    }

    /// <summary>The local position of a cell's centre on the board; row 0 is the top row.</summary>
    public static Vector2 CellPosition(int column, int row, int columns, int rows) =>
        new((column - (columns - 1) * 0.5f) * BoardArt.CellPitch, ((rows - 1) * 0.5f - row) * BoardArt.CellPitch);

    private static List<UnblockCellsController> Groups<TGroup>(SceneObject board, IEnumerable<UnblockCellsGroupConfig>? configs, List<MergeHolderControllerScript> cells)
        where TGroup : UnblockCellsController, new()
    {
        var groups = new List<UnblockCellsController>();
        foreach (var group in configs ?? [])
        {
            var members = group._cellsToUnblock.Select(i => i >= 0 && i < cells.Count ? cells[i] : null).ToArray();
            var obj = new SceneObject($"Unblock{group._unblocksAtLevel}", board);
            var overlay = new SceneObject("BlockedOverlay", obj);
            var shade = BoardArt.Rounded(0.2f);
            foreach (var cell in members)
            {
                if (cell == null) continue;
                var dim = new SceneObject($"Dim{cell.cellIndex}", overlay);
                dim.Transform.Position = cell.Transform.Position;
                BoardArt.Tile(dim, shade, new Vector2(BoardArt.CellTileSize), BoardArt.Colors.BlockedTint, BoardArt.ItemsLayer, 8);
            }
            var label = LevelBadge(overlay, members);
            groups.Add(obj.AddComponent<TGroup>(u =>
            {
                u._unblocksAtLevel = group._unblocksAtLevel;
                u._cellsToUnblock = members;
                u._blockedOverlay = overlay;
                u._unblockLevelText = label;
            }));
        }
        return groups;
    }

    // A cream badge with a lock and the opening level, in the middle of the group's cells; it shows and
    // hides with the group's overlay.
    private static Label LevelBadge(SceneObject group, MergeHolderControllerScript?[] members)
    {
        var present = members.Where(c => c != null).Select(c => c!.Transform.Position).ToList();
        var centre = present.Count == 0 ? Vector2.Zero : present.Aggregate(Vector2.Zero, (a, b) => a + b) / present.Count;
        var badge = new SceneObject("LevelBadge", group);
        badge.Transform.Position = centre;
        BoardArt.Tile(badge, BoardArt.Rounded(0.3f), new Vector2(1.24f, 0.56f), BoardArt.Colors.BadgeFill, BoardArt.TextsLayer, 0);
        BoardArt.Tile(badge, BoardArt.Ring(0.3f, 5), new Vector2(1.24f, 0.56f), BoardArt.Colors.BadgeOutline, BoardArt.TextsLayer, 1);
        BoardArt.Icon(badge, "Lock", BoardArt.UiIcon("lock"), 0.42f, BoardArt.TextsLayer, 2, new Vector2(-0.33f, 0.02f));

        var canvasObject = new SceneObject("LevelCanvas", badge);
        canvasObject.Transform.LocalPosition = new Vector2(0.18f, 0);
        canvasObject.Transform.LocalScale = new Vector2(0.01f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingLayerName = BoardArt.TextsLayer;
        canvas.SortingOrder = 3;
        UIRect.Of(canvasObject).SizeDelta = new Vector2(100, 60);
        var label = Ui.Label(canvasObject, "Level", "", new Vector2(100, 60), 42, TextAnchor.Center, bold: true, color: BoardArt.Colors.Coffee);
        label.RaycastTarget = false;
        label.WordWrap = false;
        return label;
    }
}
