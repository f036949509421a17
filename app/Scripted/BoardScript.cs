using System.Numerics;
using Brewnix.Configs;
using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;

namespace Brewnix.App.Scripted;

/// <summary>
/// The options --print-board and --script-merge, for checks that drive the real game from outside (CI): once
/// the main board is loaded and has settled, the board's items are written to standard output ("Board: 8=id,
/// …"), and with --script-merge one merge is made by dragging an item onto an equal one through the window's
/// own input (the same path as the player's hand), then reported ("Scripted merge: id at 29 onto 8 ->
/// merged id"). Only a merge the board made is reported: a drag that made none (the tutorial or a screen over
/// the board took it) is followed by another, of the next equal pair, and when none merges that is said instead.
/// Nothing of the game changes unless an option is given.
/// </summary>
internal sealed class BoardScript
{
    private const int SettleFrames = 90;
    private const int DragFrames = 20;
    private const int MaxDrags = 6;

    private readonly GameHost _host;
    private readonly bool _merge;
    private int _settled;
    private bool _printed;
    private ScriptedDrag? _drag;
    private int _drags;
    private (MergeHolderControllerScript Cell, string Id)? _merged;

    private BoardScript(GameHost host, bool merge)
    {
        _host = host;
        _merge = merge;
    }

    public static void Install(GameHost host, bool merge)
    {
        var script = new BoardScript(host, merge);
        host.FrameEnded += script.OnFrameEnded;
    }

    private void OnFrameEnded()
    {
        if (_drag != null)
        {
            if (!_drag.Done) return;
            var drag = _drag;
            _drag = null;
            DragItemComponent.ItemMergedEvent -= OnItemMerged;
            if (_merged is { } merged)
            {
                Finish(drag, merged.Cell, merged.Id);
                return;
            }
            // Refused: settle again and try the next pair.
            _settled = 0;
            return;
        }
        var built = Scenes.MainSceneManifest.LastBuilt;
        if (built == null || SaveManager.Instance is not { IsSaveLoaded: true } || SceneManager.ActiveScene.Name != Scenes.MainSceneManifest.SceneName
            || TutorialIsSettingUp())
        {
            _settled = 0;
            return;
        }
        if (++_settled < SettleFrames) return;
        if (!_printed)
        {
            _printed = true;
            Console.WriteLine("Board: " + Describe(built.Cells));
        }
        if (!_merge)
        {
            _host.FrameEnded -= OnFrameEnded;
            return;
        }
        var pair = _drags < MaxDrags ? FindEqualPair(built.Cells, _drags) : null;
        if (pair == null)
        {
            Console.WriteLine(_drags == 0
                ? "Scripted merge: no two equal items to merge."
                : $"Scripted merge: none; the game refused {_drags} drag(s) of one item onto an equal one.");
            _host.FrameEnded -= OnFrameEnded;
            return;
        }
        _drags++;
        var input = _host.GetSystem<InputSystem>() ?? throw new InvalidOperationException("The host has no input system.");
        var camera = built.Camera;
        _merged = null;
        DragItemComponent.ItemMergedEvent += OnItemMerged;
        _drag = new ScriptedDrag(input, pair.Value.From, pair.Value.To,
            camera.WorldToScreenPoint(pair.Value.From.Transform.Position), camera.WorldToScreenPoint(pair.Value.To.Transform.Position), DragFrames);
    }

    // The board's own word that the dragged item merged (the board picks the cell among those it touched).
    private void OnItemMerged(MergeItemConfig from, MergeItemConfig into, MergeHolderControllerScript cell)
    {
        if (_drag != null && from.itemId == _drag.ItemId) _merged = (cell, into.itemId ?? cell.GameboardItem?.ItemId ?? "(none)");
    }

    /// <summary>
    /// The tutorial is still deciding on or bringing up its step: a drag made now can be cut off when its
    /// overlay comes up, so the settle count starts once it has.
    /// </summary>
    private static bool TutorialIsSettingUp() =>
        Brewnix.Tutorial.TutorialControllerScript.Instance is { } tutorial
        && (!tutorial.IsInitialized || tutorial.IsCheckingForTutorial);

    private void Finish(ScriptedDrag drag, MergeHolderControllerScript onto, string merged)
    {
        _host.FrameEnded -= OnFrameEnded;
        Console.WriteLine($"Scripted merge: {drag.ItemId} at {drag.From.cellIndex} onto {onto.cellIndex} -> {merged}");
    }

    private static string Describe(IReadOnlyList<MergeHolderControllerScript> cells) =>
        string.Join(", ", cells.Where(c => c.GameboardItem != null).Select(c => c.cellIndex + "=" + c.GameboardItem!.ItemId));

    /// <summary>
    /// The next pair to drag: two unlocked items with the same id in open cells, the later onto the earlier, in cell
    /// order; after a refused drag the next such pair, round again when all were tried (what refused may be gone).
    /// </summary>
    private static (MergeHolderControllerScript From, MergeHolderControllerScript To)? FindEqualPair(IReadOnlyList<MergeHolderControllerScript> cells, int attempt)
    {
        var open = cells.Where(c => c.GameboardItem is { } item && !item.IsLocked() && !c.IsCellBlocked()).ToList();
        var pairs = new List<(MergeHolderControllerScript From, MergeHolderControllerScript To)>();
        foreach (var group in open.GroupBy(c => c.GameboardItem!.ItemId))
        {
            var same = group.ToList();
            for (var to = 0; to < same.Count; to++)
            for (var from = to + 1; from < same.Count; from++)
                pairs.Add((same[from], same[to]));
        }
        return pairs.Count == 0 ? null : pairs[attempt % pairs.Count];
    }

    /// <summary>
    /// Puts a device in front of the window's own: for a number of frames the mouse is pressed at one point,
    /// moved to the other and released there; then the window's device is back.
    /// </summary>
    private sealed class ScriptedDrag : IInputDevice
    {
        private readonly InputSystem _input;
        private readonly IInputDevice _window;
        private readonly Vector2 _start;
        private readonly Vector2 _end;
        private readonly int _frames;
        private int _frame;

        public ScriptedDrag(InputSystem input, MergeHolderControllerScript from, MergeHolderControllerScript to, Vector2 start, Vector2 end, int frames)
        {
            _input = input;
            _window = input.Device;
            From = from;
            To = to;
            ItemId = from.GameboardItem!.ItemId;
            _start = start;
            _end = end;
            _frames = frames;
            input.Device = this;
        }

        public MergeHolderControllerScript From { get; }

        public MergeHolderControllerScript To { get; }

        public string ItemId { get; }

        public bool Done { get; private set; }

        public void Poll(InputSample sample)
        {
            _window.Poll(sample);
            var t = Math.Clamp((_frame - 1) / (float)(_frames - 2), 0f, 1f);
            var down = _frame < _frames;
            sample.PointerCount = 1;
            sample.Pointers[0] = new PointerSample { Id = 0, Position = Vector2.Lerp(_start, _end, t), Down = down };
            if (++_frame > _frames + 1)
            {
                _input.Device = _window;
                Done = true;
            }
        }
    }
}
