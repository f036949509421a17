using System.Globalization;
using Brewnix.Core;
using Engine.Core;
using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>
/// The handle of "userState": stamps the record's save time before each write and reports the player's
/// level as an analytics user property after it. Both hooks may run on the background save's worker thread,
/// where the record is a copy.
/// </summary>
public sealed class UserStateReference(string stateKey, Func<UserStateDto> currentValueFunc)
    : StateReference<UserStateDto>(stateKey, currentValueFunc)
{
    protected override void PreSave() => CurrentValue.saveTime = Clock.LocalNow;

    protected override void PostSave() =>
        AnalyticsReporter.SetUserProperty(AnalyticsUserPropertyName.PlayerLevel, CurrentValue.level.ToString(CultureInfo.InvariantCulture));
}
