using System.Numerics;
using Engine.Core;
using Engine.UI;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>
/// The order cards' multiplier look: a small badge with the running factor ("1.5x") over a card's Zestcoin
/// reward. The card says whether its order qualifies (<see cref="Applies"/>: not complete and paying
/// Zestcoin); the badge shows while it qualifies and the multiplier runs, refreshed whenever micro events
/// start or end.
/// </summary>
public sealed class ZestcoinMultiplierBadge : SceneBehaviour
{
    /// <summary>Editor value: the visible part, switched on and off.</summary>
    public SceneObject? _root;

    /// <summary>Editor value: the factor text.</summary>
    public Label? _multiplierText;

    private bool _applies;

    /// <summary>Whether the card's order would be multiplied (set by the card when its order changes).</summary>
    public bool Applies
    {
        get => _applies;
        set
        {
            _applies = value;
            Refresh();
        }
    }

    /// <summary>Whether the badge shows now.</summary>
    public bool IsShown => _root is { ActiveSelf: true };

    /// <summary>Shows the running factor, or hides the badge.</summary>
    public void Refresh()
    {
        var multiplier = _applies ? ZestcoinMultiplierMicroEventController.Find()?.RunningMultiplier : null;
        if (multiplier is { } factor && _multiplierText != null) _multiplierText.Text = ZestcoinMultiplierMicroEventController.FormatMultiplier(factor);
        _root?.SetActive(multiplier.HasValue);
    }

    protected override void Start()
    {
        MicroEventsController.OnRunningMicroEventsChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroy() => MicroEventsController.OnRunningMicroEventsChanged -= Refresh;

    /// <summary>A badge in the game's look on <paramref name="parent"/> (for instance a card's reward icon), at its top right.</summary>
    public static ZestcoinMultiplierBadge Build(SceneObject parent, float height = 44f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var pill = Ui.Panel(parent, "ZestcoinMultiplierBadge", new Vector2(height * 2.1f, height), PanelKind.Pill);
        pill.Rect.Anchor(new Vector2(1f, 1f), new Vector2(0.7f, 0.6f));
        pill.Color = Style.Colors.PinkDark;
        pill.OutlineWidth = 3f;
        pill.OutlineColor = Style.Colors.TextOnDark;
        pill.RaycastTarget = false;
        var text = Ui.Label(pill.SceneObject, "Multiplier", "", new Vector2(height * 2f, height - 4), height * 0.7f, bold: true, color: Style.Colors.TextOnDark);
        text.WordWrap = false;
        text.RaycastTarget = false;
        pill.SceneObject.SetActive(false);
        return parent.AddComponent<ZestcoinMultiplierBadge>(b =>
        {
            b._root = pill.SceneObject;
            b._multiplierText = text;
        });
    }
}
