using Brewnix.State;
using Engine.Core;
using Engine.Tweening;

namespace Brewnix.Gameboard;

/// <summary>
/// An amount on its way to its counter. It is credited exactly once: when its flight ends, when the
/// flight is cut short (killed, its view destroyed by a scene change), or before the quit save, so no
/// flying amount is ever lost or paid twice.
/// </summary>
public sealed class PendingCredit
{
    private static readonly List<PendingCredit> Pending = new();

    private readonly Action _credit;
    private readonly TaskCompletionSource _settled = new(TaskCreationOptions.RunContinuationsAsynchronously);

    static PendingCredit() => StaticState.OnReset(Pending.Clear);

    private PendingCredit(Action credit)
    {
        _credit = credit;
        Pending.Add(this);
        Application.Quitting += Settle;
        SaveManager.PreparingFinalSave += Settle;
    }

    /// <summary>Completes once the amount has been credited.</summary>
    public Task Settled => _settled.Task;

    public bool IsSettled => _settled.Task.IsCompleted;

    /// <summary>Credits when <paramref name="flight"/> completes or is killed; at once when there is no running flight.</summary>
    public static PendingCredit OnLanding(Tween? flight, Action credit)
    {
        ArgumentNullException.ThrowIfNull(credit);
        var pending = new PendingCredit(credit);
        if (flight is { IsActive: true }) flight.OnComplete(pending.Settle).OnKill(pending.Settle);
        else pending.Settle();
        return pending;
    }

    /// <summary>Credits every amount still in flight (before a save that must include them).</summary>
    public static void SettleAll()
    {
        foreach (var pending in Pending.ToArray()) pending.Settle();
    }

    public void Settle()
    {
        if (IsSettled) return;
        Pending.Remove(this);
        Application.Quitting -= Settle;
        SaveManager.PreparingFinalSave -= Settle;
        try
        {
            _credit();
        }
        catch (Exception e)
        {
            EngineConsole.LogException(e);
        }
        _settled.TrySetResult();
    }
}
