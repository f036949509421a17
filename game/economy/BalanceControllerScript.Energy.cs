using System.Globalization;
using Brewnix.Core;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Brewnix.TopUIEvents;
using Engine.Core;

namespace Brewnix.Economy;

/// <summary>
/// Energy: grants, spending and regeneration. The regeneration clock is <c>energyAdd</c>: each whole
/// period since it adds one point up to the cap, and the clock then moves to now (the remainder is
/// dropped). While energy is at or above the cap the clock follows the present, so energy spent after a
/// long full spell comes back at the normal pace rather than at once.
/// </summary>
public partial class BalanceControllerScript
{
    /// <summary>The top-bar event action reported for every energy use.</summary>
    public const string SPEND_ENERGY_ACTION = "spend_energy";

    /// <summary>Adds energy (negative spends; no cap is applied) and shows the countdown exactly while below the cap.</summary>
    public void StoreEnergy(int energyCount)
    {
        ChangeEnergy(energyCount);
        ShowEnergyAdd(Energy < MaxEnergyCount);
    }

    public void StoreAndUpdateEnergy(int energyCount)
    {
        StoreEnergy(energyCount);
        UpdateEnergy();
    }

    /// <summary>The energy counter and the event.</summary>
    public void UpdateEnergy()
    {
        if (energyTxt != null) ShowAmount(energyTxt, Energy);
        RaiseBalanceUpdated();
    }

    /// <summary>
    /// Spends energy when there is enough: false, changing nothing, when energy is below
    /// <paramref name="energyCount"/> (or the amount is negative). Shows the new amount without raising
    /// the event and reports the spend to the top-bar events.
    /// </summary>
    public bool UseEnergy(int energyCount)
    {
        if (energyCount < 0)
        {
            Logger.Log($"BalanceControllerScript.UseEnergy: cannot use a negative amount ({energyCount})", LogLevel.Error);
            return false;
        }
        var user = UserStateDto;
        if (user == null || user.energy < energyCount) return false;
        ChangeEnergy(-energyCount);
        if (energyTxt != null) ShowAmount(energyTxt, user.energy);
        ShowEnergyAdd(user.energy < MaxEnergyCount);
        new BrewnixTopUIEventActionProcessor().ProcessEventAction(SPEND_ENERGY_ACTION, 1, energyCount, EnergyScreenPosition);
        return true;
    }

    /// <summary>
    /// Adds the amount under the energy lock, sets the user property and counts a spend. When energy
    /// leaves the cap the regeneration clock starts from now.
    /// </summary>
    private void ChangeEnergy(int energyCount)
    {
        var user = RequireUserState(nameof(ChangeEnergy));
        if (user == null) return;
        lock (_energyLock)
        {
            var cap = MaxEnergyCount;
            var wasFull = user.energy >= cap;
            user.energy += energyCount;
            if (wasFull && user.energy < cap) user.energyAdd = Clock.LocalNow;
            SetUserProperty(AnalyticsUserPropertyName.BalanceEnergy, user.energy);
            if (energyCount < 0) LifetimeStatisticsController.Instance.UpdateLifetimeStatistic(GameActionIdentifier.SpendEnergy, -energyCount);
        }
    }

    /// <summary>
    /// The catch-up on the bar's first frame: every whole period since the clock, up to the cap, written
    /// straight into the user state; the clock moves to now.
    /// </summary>
    private void CatchUpEnergyOnStart()
    {
        var user = UserStateDto;
        if (user == null) return;
        var cap = MaxEnergyCount;
        var now = Clock.LocalNow;
        var seconds = ElapsedOnClock(user, now);
        if (user.energy >= cap)
        {
            user.energyAdd = now;
            return;
        }
        var period = EnergyRegenerationSpeed;
        if (seconds < period) return;
        lock (_energyLock) user.energy = (int)Math.Min(cap, Math.Truncate(seconds / period + user.energy));
        user.energyAdd = now;
        UpdateEnergy();
    }

    /// <summary>The once-per-second check: regenerate whole periods, or show the countdown to the next point.</summary>
    private void CheckEnergyRegeneration()
    {
        var user = UserStateDto;
        if (user == null) return;
        var cap = MaxEnergyCount;
        var now = Clock.LocalNow;
        if (user.energy >= cap)
        {
            user.energyAdd = now;
            ShowEnergyAdd(false);
            return;
        }
        ShowEnergyAdd(true);
        var period = EnergyRegenerationSpeed;
        var seconds = ElapsedOnClock(user, now);
        if (seconds >= period)
        {
            var periods = (long)Math.Truncate(seconds) / period;
            var target = (int)Math.Min(cap, user.energy + periods);
            StoreEnergy(target - user.energy);
            UpdateEnergy();
            user.energyAdd = now;
            return;
        }
        if (energyAddTxt != null) energyAddTxt.Text = FormatCountdown((float)(period - seconds));
    }

    /// <summary>Seconds since the regeneration clock. A clock later than now (the device's local time went back,
    /// as when travelling west) restarts at now, so energy does not freeze for the hours in between.</summary>
    private static double ElapsedOnClock(UserStateDto user, DateTime now)
    {
        if (user.energyAdd > now) user.energyAdd = now;
        return (now - user.energyAdd).TotalSeconds;
    }

    /// <summary>Minutes and seconds left, rounded down: 149.5 s reads 2:29, 5 s reads 0:05.</summary>
    public static string FormatCountdown(float secondsLeft)
    {
        var minutes = MathF.Floor(secondsLeft / 60f);
        var seconds = MathF.Floor(secondsLeft - minutes * 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);
    }

    private void ShowEnergyAdd(bool show)
    {
        if (energyAddTxt != null && energyAddTxt.SceneObject.ActiveSelf != show) energyAddTxt.SceneObject.SetActive(show);
        if (energyAddIcon != null && energyAddIcon.ActiveSelf != show) energyAddIcon.SetActive(show);
    }
}
