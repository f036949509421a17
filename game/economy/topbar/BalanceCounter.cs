using System.Numerics;
using Brewnix.Utils;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Brewnix.Economy;

/// <summary>
/// Animates a balance counter's label: a new amount counts up or down from the shown one, and a rise
/// gives the counter's icon a short pop. The first amount is shown at once. The label always ends on the
/// exact amount, with group separators.
/// </summary>
public sealed class BalanceCounter : SceneBehaviour
{
    /// <summary>The label showing the amount (this object's label when not set).</summary>
    public Label? label;

    /// <summary>What pops when the amount rises (usually the icon).</summary>
    public Transform? popTarget;

    public float countSeconds = 0.45f;

    private int? _shownValue;
    private float _displayed;
    private Tween? _count;
    private Vector2 _popRestScale = Vector2.One;
    private Tween? _pop;

    /// <summary>The amount the counter shows or is counting towards; none before the first amount.</summary>
    public int? TargetValue => _shownValue;

    protected override void Awake()
    {
        label ??= GetComponent<Label>();
        if (popTarget != null) _popRestScale = popTarget.LocalScale;
    }

    public void SetValue(int value)
    {
        if (label == null) return;
        if (_shownValue == value) return;
        var first = _shownValue == null;
        _shownValue = value;
        _count?.Kill();
        if (first || !SceneObject.ActiveInHierarchy)
        {
            Show(value);
            return;
        }
        var from = _displayed;
        _count = Tween.Float(from, value, countSeconds, v =>
            {
                _displayed = v;
                label.Text = StringUtils.ValueWithComma((int)MathF.Round(v));
            })
            .SetEase(Ease.OutCubic)
            .SetLink(SceneObject)
            .OnComplete(() => Show(value));
        if (value > from) Pop();
    }

    private void Show(int value)
    {
        _displayed = value;
        if (label != null) label.Text = StringUtils.ValueWithComma(value);
    }

    private void Pop()
    {
        if (popTarget == null || !SceneObject.IsAlive(popTarget.SceneObject)) return;
        _pop?.Kill();
        popTarget.LocalScale = _popRestScale;
        _pop = popTarget.DoPunchScale(_popRestScale * 0.22f, 0.35f, 6, 0.6f)
            .SetLink(popTarget.SceneObject)
            .OnKill(() => { if (SceneObject.IsAlive(popTarget.SceneObject)) popTarget.LocalScale = _popRestScale; });
    }
}
