/*
 * Refreshes the ad-free countdown on each update from the seconds the ads controller reports, and
 * shows or hides the pill by scaling its root, which leaves the object active.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Quorvanta.Time.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Ads;

/// <summary>The countdown of a running no-ads benefit; hidden (scale 0) while none runs.</summary>
public sealed class NoAdsTimeRemainingView : QuorvantaSceneBehaviour
{
    public SceneObject? _displayRoot;
    public Label? _timeRemainingText;

    protected override Task InternalUpdate()
    {
        // No controller, or no running benefit, counts as 0 seconds and so takes the hiding branch
        // below.
        var remaining = AdsScript.Instance is { NoAdsEnabled: true } ads ? ads.NoAdsSecondsLeft : 0;
        if (_displayRoot == null) return Task.CompletedTask;
        if (remaining > 0)
        {
            _displayRoot.Transform.LocalScale = Vector2.One;
            if (_timeRemainingText != null) _timeRemainingText.Text = TimeUtils.TimeWithLetters_DH_HM_HS(remaining);
        }
        else
        {
            _displayRoot.Transform.LocalScale = Vector2.Zero;
        }
        return Task.CompletedTask;
    }
}
