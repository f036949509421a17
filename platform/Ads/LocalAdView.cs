using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Platform.Local;

namespace Platform.Ads;

/// <summary>
/// The local network's stand-in ad, drawn full screen over the game: a test creative naming the ad's kind and
/// unit, a countdown with a progress bar, and a close button. A rewarded ad can be closed at any time; it earns
/// its reward when the countdown ends, while it is still on the screen, and then invites the player to close
/// it. An interstitial's close button appears when its countdown ends. The back button closes the ad.
/// Time runs unscaled, so a paused game does not stop the countdown.
/// </summary>
public sealed class LocalAdView : IAdPresenter
{
    private static IDialogLook Look => DialogLook.Current;

    public const string ObjectName = "LocalAd";

    private static readonly Color Backdrop = Color.FromHex("#2B1A10");

    /// <summary>Seconds a rewarded ad plays before it grants its reward.</summary>
    public double RewardedSeconds { get; set; } = 5;

    /// <summary>Seconds before an interstitial may be closed.</summary>
    public double InterstitialSeconds { get; set; } = 3;

    public Task<AdViewOutcome> PresentAsync(AdPlayback playback, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(playback);
        var dialog = LocalDialog<AdViewOutcome>.Open(ObjectName, AdViewOutcome.ClosedEarly, Backdrop, ct);
        var rewarded = playback.Format == AdFormat.Rewarded;
        var seconds = Math.Max(0, rewarded ? RewardedSeconds : InterstitialSeconds);
        var root = dialog.Content;

        var badge = Look.Panel(root, "Badge", new Vector2(110, 64), DialogPanelKind.Pill);
        badge.Color = Look.Color(DialogColor.Gold);
        badge.OutlineWidth = 0;
        badge.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1));
        badge.Rect.AnchoredPosition = new Vector2(40, -50);
        Look.Label(badge.SceneObject, "Text", "Ad", Vector2.Zero, Look.FontSize(DialogFontSize.Caption), bold: true).Rect.Stretch();

        var timer = Look.Panel(root, "Countdown", new Vector2(330, 80), DialogPanelKind.Pill);
        timer.Rect.Anchor(new Vector2(1, 1), new Vector2(1, 1));
        timer.Rect.AnchoredPosition = new Vector2(-150, -42);
        var timerText = Look.Label(timer.SceneObject, "Text", "", Vector2.Zero, Look.FontSize(DialogFontSize.Caption), bold: true);
        timerText.Rect.Stretch(16, 4, 16, 4);

        var close = Look.IconButton(root, "Close", LocalDialogLayout.LoadSprite("sprites/ui/close.png"), DialogButtonKind.Secondary, 100);
        UIRect.Of(close.SceneObject).Anchor(new Vector2(1, 1), new Vector2(1, 1));
        UIRect.Of(close.SceneObject).AnchoredPosition = new Vector2(-32, -32);
        close.OnClick.AddListener(() => dialog.Close(playback.RewardEarned || !rewarded && seconds == 0 ? AdViewOutcome.WatchedToEnd : AdViewOutcome.ClosedEarly));
        close.SceneObject.SetActive(rewarded);

        var (bar, status) = Creative(root, playback, rewarded);

        var countdown = dialog.Root.AddComponent<LocalAdCountdown>();
        countdown.Seconds = seconds;
        countdown.Shown = remaining =>
        {
            bar.Value = seconds <= 0 ? 1 : (float)(1 - remaining / seconds);
            var whole = ((int)Math.Ceiling(remaining)).ToString(CultureInfo.InvariantCulture);
            timerText.Text = rewarded ? $"Reward in {whole} s" : $"Close in {whole} s";
        };
        countdown.Ended = () =>
        {
            bar.Value = 1;
            if (rewarded)
            {
                playback.EarnReward();
                timerText.Text = "Reward earned";
                status.Text = "Thanks for watching! Close the ad to collect your reward.";
            }
            else
            {
                timer.SceneObject.SetActive(false);
                close.SceneObject.SetActive(true);
                close.OnClick.RemoveAllListeners();
                close.OnClick.AddListener(() => dialog.Close(AdViewOutcome.WatchedToEnd));
                status.Text = "You can close the ad now.";
            }
        };
        return dialog.Answer;
    }

    // The ad's body: a card in the game's style with the kind of ad, its unit and a progress bar.
    private static (ProgressBar Bar, Label Status) Creative(SceneObject root, AdPlayback playback, bool rewarded)
    {
        var card = Look.Panel(root, "Creative", new Vector2(900, 1080));
        card.Rect.Anchor(new Vector2(0.5f, 0.5f));
        card.Rect.AnchoredPosition = new Vector2(0, 20);
        var body = card.SceneObject;

        var header = Look.Panel(body, "Header", new Vector2(900, 420), DialogPanelKind.Header);
        header.Color = rewarded ? Look.Color(DialogColor.Mint) : Look.Color(DialogColor.Pink);
        LocalDialogLayout.PlaceTop(header.Rect, 0);
        var art = LocalDialogLayout.LoadSprite(rewarded ? "sprites/ui/gift.png" : "sprites/ui/sparkles.png");
        if (art != null) Look.Image(header.SceneObject, "Art", art, new Vector2(300, 300));

        var title = Look.Label(body, "Title", rewarded ? "Test rewarded ad" : "Test interstitial ad", new Vector2(820, 90),
            Look.FontSize(DialogFontSize.Title), bold: true);
        LocalDialogLayout.PlaceTop(title.Rect, -470);

        var text = rewarded
            ? playback.Reward is { } reward
                ? $"Watch to the end to earn {reward.Amount.ToString("0.##", CultureInfo.InvariantCulture)} × {reward.Type}."
                : "Watch to the end to earn your reward."
            : "A short break from the cafe.";
        var status = Look.Label(body, "Status", text, new Vector2(800, 170), Look.FontSize(DialogFontSize.Body));
        status.WordWrap = true;
        LocalDialogLayout.PlaceTop(status.Rect, -580);

        var unit = Look.Label(body, "Unit", "Ad unit " + playback.AdUnitId, new Vector2(820, 60), Look.FontSize(DialogFontSize.Caption),
            color: Look.Color(DialogColor.Muted));
        LocalDialogLayout.FitOneLine(unit, 18);
        LocalDialogLayout.PlaceTop(unit.Rect, -780);

        var note = Look.Label(body, "Note", "Shown by the local ad network: no real ad, no tracking.", new Vector2(820, 60),
            Look.FontSize(DialogFontSize.Caption), color: Look.Color(DialogColor.CoffeeLight));
        LocalDialogLayout.PlaceTop(note.Rect, -850);

        var bar = Look.ProgressBar(body, "Progress", new Vector2(780, 44), rewarded ? Look.Color(DialogColor.MintDark) : Look.Color(DialogColor.PinkDark));
        LocalDialogLayout.PlaceBottom(UIRect.Of(bar.SceneObject), 80);
        return (bar, status);
    }
}

/// <summary>Counts an ad's seconds down in unscaled time, reporting each frame and once at the end.</summary>
internal sealed class LocalAdCountdown : SceneBehaviour
{
    private double _elapsed;
    private bool _ended;

    public double Seconds { get; set; }

    public Action<double>? Shown { get; set; }

    public Action? Ended { get; set; }

    protected override void Start() => Tick(0);

    protected override void Update() => Tick(GameTime.UnscaledDeltaTime);

    private void Tick(double delta)
    {
        if (_ended) return;
        _elapsed += delta;
        var remaining = Math.Max(0, Seconds - _elapsed);
        Shown?.Invoke(remaining);
        if (remaining > 0) return;
        _ended = true;
        Ended?.Invoke();
    }
}
