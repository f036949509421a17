/*
 * Runs a board item that is spent to advance timers, and the idle animation that draws attention
 * to it. Start sets up an endless loop that calls PlaySkipAnimation, which builds its spin
 * sequence once and replays it afterwards. OnPointerClick acts only on an item that already has
 * the focus; it then reports the use, empties the cell, skips the timers and destroys the object.
 * Both sequences are linked to the scene object and are also killed in OnDestroy.
 */
using System.Numerics;
using Brewnix.Configs;
using Brewnix.Core;
using Brewnix.Utils;
using Engine.Core;
using Engine.Input;
using Engine.Particles;
using Engine.Tweening;

namespace Brewnix.Gameboard;

/// <summary>
/// A timer skipper: a second tap moves every running generator timer on the board forward by its minutes
/// and uses the item up. While it waits it spins every 4.5 s with a sparkle.
/// </summary>
public class TimeSkiperItemController : SceneBehaviour, IPointerClickHandler
{
    public const float IdleSeconds = 4.5f;

    public TimeSkiperItemConfig timeSkiperItemConfig = new();
    public ParticleEmitter? idleParticles;
    public GameboardItemComponent? gameboardItem;
    public DragItemComponent? dragComponent;

    private Sequence? _skipAnimSeq;
    private Sequence? _skipLoopSeq;

    /// <summary>How many spins have started.</summary>
    public int SpinsPlayed { get; private set; }

    protected override void Awake()
    {
        gameboardItem ??= GetComponent<GameboardItemComponent>();
        dragComponent ??= GetComponent<DragItemComponent>();
    }

    protected override void Start()
    {
        // The wait comes first, so a new item stays still for 4.5 s before its first spin. The
        // callback only starts the other sequence, so the spin's 1.3 s (0.3 + 0.7 + 0.3) does not
        // lengthen the cycle and ends well before the next one.
        _skipLoopSeq = Tween.Sequence()
            .AppendInterval(IdleSeconds)
            .AppendCallback(PlaySkipAnimation)
            .SetLoops(-1)
            .SetLink(SceneObject);
    }

    protected override void OnDestroy()
    {
        _skipAnimSeq?.Kill();
        _skipLoopSeq?.Kill();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (dragComponent?.IsUserDragged ?? false) return;
        var item = gameboardItem;
        // Without this check the tap that selects the item would also use it up.
        if (item == null || FocusItemController.Instance?.clickItem != item) return;
        var id = item.ItemId;
        AnalyticsReporter.LogEvent(AnalyticsEventName.CollectCurrency, new[]
        {
            new AnalyticsParameter(AnalyticsParameterName.Type, "TimeSkip"),
            new AnalyticsParameter(AnalyticsParameterName.Item, id),
            new AnalyticsParameter(AnalyticsParameterName.ItemName, AnalyticsUtils.GetItemGroupName(id)),
            new AnalyticsParameter(AnalyticsParameterName.ItemLevel, AnalyticsUtils.GetItemGroupLevel(id)),
            new AnalyticsParameter(AnalyticsParameterName.Count, timeSkiperItemConfig.minutesCount),
        });
        var cell = item.holderController;
        // Cleared only while the cell still points at this item, so another item placed there is
        // not dropped.
        if (cell != null && cell.GameboardItem == item) cell.GameboardItem = null;
        LevelDescriptionControllerScript.Instance?.SkipTimers(timeSkiperItemConfig.minutesCount);
        SceneObject.SetActive(false);
        item.RemoveCellConfig();
        SceneObject.Destroy(SceneObject);
        FocusItemController.Instance?.HideFocus();
    }

    // Grow, a full turn and back, then a sparkle; skipped while the item shows its hint.
    private void PlaySkipAnimation()
    {
        var item = gameboardItem;
        var picture = item?.itemSpriteRenderer?.Transform;
        // Leaving before the counter means a skipped turn is not counted in SpinsPlayed; the loop
        // tries again 4.5 s later.
        if (item == null || picture == null || item.IsMergeableAnimationPlaying) return;
        SpinsPlayed++;
        if (_skipAnimSeq == null)
        {
            // Read once, at the first spin, and reused by each replay: a rest scale of 0.8 grows
            // to 1.0 and returns to 0.8.
            var rest = item.DefaultScale;
            _skipAnimSeq = Tween.Sequence()
                .Append(picture.DoScale(rest * 1.25f, 0.3f))
                .Append(picture.DoLocalRotate(-360f, 0.7f, RotateMode.FastBeyond360))
                .Append(picture.DoScale(rest, 0.3f))
                .AppendCallback(() =>
                {
                    // The emitter is a separate component that may be unset or already destroyed
                    // when the spin ends.
                    if (idleParticles == null || idleParticles.IsDestroyed) return;
                    idleParticles.Stop(clear: true);
                    idleParticles.Restart();
                })
                .SetAutoKill(false)
                .SetLink(SceneObject);
            return;
        }
        // Replaying works because SetAutoKill(false) keeps the finished sequence alive.
        _skipAnimSeq.Restart();
    }
}
