using Engine.Core;

namespace Brewnix.Notifications;

/// <summary>
/// Where the live balance controller makes itself known to the parts that only read energy: it registers
/// when its scene object is created and unregisters when it is destroyed; a destroyed one counts as missing.
/// </summary>
public static class EnergyBalance
{
    private static IEnergyBalance? _current;

    static EnergyBalance() => StaticState.OnReset(() => _current = null);

    /// <summary>The registered balance, or none (also when its scene component was destroyed).</summary>
    public static IEnergyBalance? Current => _current is SceneBehaviour { IsDestroyed: true } ? null : _current;

    public static void Register(IEnergyBalance balance) => _current = balance ?? throw new ArgumentNullException(nameof(balance));

    /// <summary>Unregisters <paramref name="balance"/> when it is the registered one.</summary>
    public static void Unregister(IEnergyBalance balance)
    {
        if (ReferenceEquals(_current, balance)) _current = null;
    }
}
