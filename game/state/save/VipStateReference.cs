using System.Globalization;
using Brewnix.Core;
using Quorvanta.Save.Runtime;

namespace Brewnix.State;

/// <summary>The handle of "vipState": reports the VIP tier as an analytics user property after each write.</summary>
public sealed class VipStateReference(string stateKey, Func<VipStateDto> currentValueFunc)
    : StateReference<VipStateDto>(stateKey, currentValueFunc)
{
    protected override void PostSave() =>
        AnalyticsReporter.SetUserProperty(AnalyticsUserPropertyName.VipLevel, CurrentValue.vipTier.ToString(CultureInfo.InvariantCulture));
}
