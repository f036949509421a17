using Brewnix.State;
using Engine.Core;
using Engine.Tweening;

namespace Brewnix.Economy;

/// <summary>
/// An amount on its way to its counter while its flight plays. It is credited exactly once: when the
/// flight lands, or at once when the flight is cut short (killed by a scene change or with its view), when
/// the game quits, or before the final save, so that no flying reward is lost or paid twice.
/// </summary>
public sealed class PendingCredit
{
    private static readonly List<PendingCredit> Pending = new();

    private readonly Action _credit;
    private bool _settled;

    static PendingCredit() => StaticState.OnReset(Pending.Clear);

    private PendingCredit(Action credit)
    {
        _credit = credit;
        Pending.Add(this);
        Application.Quitting += Settle;
        SaveManager.PreparingFinalSave += Settle;
    }

    /// <summary>The credits still waiting for their flight.</summary>
    public static int PendingCount => Pending.Count;

    public bool IsSettled => _settled;

    /// <summary>
    /// Credits <paramref name="credit"/> when <paramref name="flight"/> ends (lands or is killed); at once when
    /// there is no flight playing.
    /// </summary>
    public static PendingCredit Start(Action credit, Tween? flight)
    {
        var pending = new PendingCredit(credit);
        if (flight is { IsActive: true }) flight.OnComplete(pending.Settle).OnKill(pending.Settle);
        else pending.Settle();
        return pending;
    }

    /// <summary>Credits every amount still in flight (for a quit save that must include them).</summary>
    public static void SettleAll()
    {
        foreach (var pending in Pending.ToArray()) pending.Settle();
    }

    public void Settle()
    {
        if (_settled) return;
        _settled = true;
        Pending.Remove(this);
        Application.Quitting -= Settle;
        SaveManager.PreparingFinalSave -= Settle;
        try { _credit(); }
        catch (Exception e) { EngineConsole.LogException(e); }
    }
}
