using Engine.Core;
using Engine.UI;
using Quorvanta.Time.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.GameboardEvent;

/// <summary>The countdown to the end of the running garden window, on trusted time (the UTC clock while none is known).</summary>
public sealed class GardenEventTimeLeft : QuorvantaSceneBehaviour
{
    public Label? _text;

    protected override void Start()
    {
        base.Start();
        Refresh();
    }

    protected override Task InternalUpdate()
    {
        Refresh();
        return Task.CompletedTask;
    }

    public void Refresh()
    {
        if (_text == null) return;
        var window = GardenGE_GameboardEventController.Find()?.CurrentEventSchedule;
        var now = TimeUtils.ServerTime ?? Clock.UtcNowOffset;
        _text.Text = window == null ? "" : TimeUtils.TimeWithLetters_DH_HM_HS((int)Math.Max(0, (window.EndDate - now).TotalSeconds));
    }
}
