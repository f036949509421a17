/*
 * Checks trigger contacts and overlap queries by stepping a whole headless game. Unit trigger
 * boxes serve as cells, and an item carries a component that writes both its drag and its trigger
 * events to a list owned by the test. The dragging test moves that item with simulated pointer
 * input, converted from world points through the camera, and compares the list in exact order. The
 * query test asks Physics2D directly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    private sealed class DragToPointer : SceneBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, ITriggerHandler2D
    {
        /// <summary>
        /// Must be set in the AddComponent callback, because the handlers below add to it without a
        /// null check.
        /// </summary>
        public List<string> Log = null!;
        public void OnBeginDrag(PointerEventData e) { }
        /// <summary>
        /// The centre jumps to the pointer with no grab offset, so the item's edges at each pointer
        /// position are known.
        /// </summary>
        public void OnDrag(PointerEventData e) => Transform.Position = e.WorldPosition;
        public void OnEndDrag(PointerEventData e) => Log.Add("released");
        public void OnTriggerEnter2D(Collider2D other) => Log.Add("enter " + other.Name);
        public void OnTriggerExit2D(Collider2D other) => Log.Add("exit " + other.Name);
    }

    private static void MakeCamera()
    {
        var cam = new SceneObject("camera").AddComponent<Camera2D>();
        cam.OrthographicSize = 5;
    }

    /// <summary>
    /// The box reaches half a unit each side of x, so cells one unit apart share an edge.
    /// </summary>
    private static BoxCollider2D Cell(string name, float x)
    {
        var cell = new SceneObject(name);
        cell.Transform.Position = new Vector2(x, 0);
        return cell.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(1, 1); b.IsTrigger = true; });
    }

    [Fact]
    public void Dragging_an_item_across_three_cells_enters_and_leaves_them_in_order_of_contact()
    {
        using var game = new HeadlessGame();
        MakeCamera();
        Cell("c1", 0);
        Cell("c2", 1);
        Cell("c3", 2);
        var log = new List<string>();
        var item = new SceneObject("item");
        item.Transform.Position = new Vector2(0, 3);
        item.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.5f, 0.5f));
        item.AddComponent<SpriteRenderer>();
        item.AddComponent<DragToPointer>(d => d.Log = log);
        game.Step();
        Assert.Empty(log);

        // Press on the item and drag it down onto c1, then along the row to c3.
        game.Press(game.WorldToScreen(new Vector2(0, 3)));
        // The item reaches 0.25 each side of its centre. At x = 0.5 it covers 0.25 to 0.75 and
        // touches c1 and c2 together; at 1 it covers 0.75 to 1.25 and has left c1, which ends at
        // 0.5. The step to 1.6 does the same for c2 and c3, and 2 leaves c2.
        foreach (var p in new[] { new Vector2(0, 1.5f), new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(1.6f, 0), new Vector2(2, 0) })
            game.MoveTo(game.WorldToScreen(p));
        game.Release(game.WorldToScreen(new Vector2(2, 0)));

        // There is no exit from c3, since the item is released while still on it.
        Assert.Equal(["enter c1", "enter c2", "exit c1", "enter c3", "exit c2", "released"], log);
    }

    [Fact]
    public void Disabling_a_touched_collider_ends_the_contact_and_a_resting_pair_raises_nothing_more()
    {
        using var game = new HeadlessGame();
        var cell = Cell("cell", 0);
        var log = new List<string>();
        var item = new SceneObject("item");
        item.AddComponent<CircleCollider2D>(c => c.Radius = 0.3f);
        item.AddComponent<DragToPointer>(d => d.Log = log);
        game.StepFrames(5);
        // Five frames at rest on the cell give one enter, not five.
        Assert.Equal(["enter cell"], log);

        cell.Enabled = false;
        game.Step();
        Assert.Equal(["enter cell", "exit cell"], log);
        cell.Enabled = true;
        game.Step();
        Assert.Equal(["enter cell", "exit cell", "enter cell"], log);
    }

    [Fact]
    public void Overlap_queries_find_colliders_at_points_and_in_areas()
    {
        using var game = new HeadlessGame();
        var a = Cell("a", 0);
        var b = Cell("b", 3);
        var turned = Cell("turned", 6);
        turned.Transform.LocalRotation = 45;
        game.Step();
        Assert.Same(a, Physics2D.OverlapPoint(new Vector2(0.4f, -0.4f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 0)));
        // Turned by 45 degrees, the box has its corners 0.707 from the centre. A height of 0.65 is
        // therefore inside, while the next point, 0.45 off on both axes, is outside although the
        // unturned square would hold it.
        Assert.Same(turned, Physics2D.OverlapPoint(new Vector2(6, 0.65f))); // inside the diamond, outside the square
        Assert.Null(Physics2D.OverlapPoint(new Vector2(6.45f, 0.45f)));
        var found = new List<Collider2D>();
        // The area ends at x = 3, past the left edge of b at 2.5 but short of the diamond, which
        // starts near 5.29.
        Assert.Equal(2, Physics2D.OverlapAreaAll(new Vector2(-1, -1), new Vector2(3, 1), found));
        Assert.Equal([a, b], found);
        b.Enabled = false;
        Assert.Equal(1, Physics2D.OverlapAreaAll(new Vector2(-1, -1), new Vector2(3, 1), found));
    }
}
