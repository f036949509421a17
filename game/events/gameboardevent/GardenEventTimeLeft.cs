using Engine.Core;
using Engine.UI;
using Quorvanta.Scheduling.Runtime;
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
        if (_text != null) _text.Text = Text(GardenGE_GameboardEventController.Find()?.CurrentEventSchedule, Now);
    }

    /// <summary>Trusted time, or the UTC clock while none is known: what every garden countdown counts on.</summary>
    public static DateTimeOffset Now => TimeUtils.ServerTime ?? Clock.UtcNowOffset;

    /// <summary>The time left of <paramref name="window"/> at <paramref name="now"/> as the countdowns write it (never below 0); "" without a window.</summary>
    public static string Text(ScheduledItem? window, DateTimeOffset now) =>
        window == null ? "" : TimeUtils.TimeWithLetters_DH_HM_HS((int)Math.Max(0, (window.EndDate - now).TotalSeconds));
}
