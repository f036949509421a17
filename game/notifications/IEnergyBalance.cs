using Brewnix.State;

namespace Brewnix.Notifications;

/// <summary>What the energy reminders read of the balance controller.</summary>
public interface IEnergyBalance
{
    /// <summary>The loaded user state record; none before a game state is loaded.</summary>
    UserStateDto? UserStateDto { get; }

    /// <summary>The current energy; 0 without a user state.</summary>
    int Energy { get; }

    /// <summary>The energy maximum, VIP extras included.</summary>
    int MaxEnergyCount { get; }

    /// <summary>Seconds to regenerate one energy point.</summary>
    int EnergyRegenerationSpeed { get; }
}
