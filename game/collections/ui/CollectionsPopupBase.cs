using Quorvanta.Utils.Runtime;
using Engine.Core;
using Engine.UI;
using Quorvanta.Collections.Runtime;
using Quorvanta.Time.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Collections;

/// <summary>
/// The base of the album, card set, card and info popups: keeps the current album's time remaining on its
/// 1 s tick (also while hidden) and, while shown, follows a change of the current album or closes when the album ends.
/// </summary>
public abstract class CollectionsPopupBase : InitializablePopupControllerBase
{
    public Label? _timeRemainingText;
    private readonly CountdownText _timeLeft = new();

    protected override PopupInitializationError TryInitializePopup() => PopupInitializationError.None;

    protected override void OnFinishInitialize() => FadeIn();

    protected void FadeIn() => SceneObjectUtils.ChangeCanvasVisibility(_content, 1f, null, InitializablePopupControllerBase.CloseFadeSeconds);

    protected override void Start()
    {
        base.Start();
        CollectionsController.OnCurrentAlbumChangedEvent += OnCurrentAlbumChanged;
    }

    protected override void OnDestroy()
    {
        CollectionsController.OnCurrentAlbumChangedEvent -= OnCurrentAlbumChanged;
        base.OnDestroy();
    }

    public FirestoreAlbumData? GetAlbum() => CollectionsScreens.Controller?.CurrentAlbumConfiguration;

    private void OnCurrentAlbumChanged(AlbumStateDto? albumState)
    {
        if (_content == null || !_content.ActiveSelf) return;
        if (albumState != null) OnCurrentAlbumChangedInternal(albumState);
        else ClosePopup();
    }

    protected virtual void OnCurrentAlbumChangedInternal(AlbumStateDto albumState)
    {
    }

    protected override Task InternalUpdate() => UpdateTimeRemaining();

    public Task UpdateTimeRemaining()
    {
        var controller = CollectionsScreens.Controller;
        if (_timeRemainingText == null || controller is not { IsFeatureAvailable: true } || controller.CurrentAlbumState is not { } album) return Task.CompletedTask;
        // Without a task when the time is known at once: the label is refreshed every second.
        var time = TimeUtils.GetUtcTimeValueAsync(true);
        if (!time.IsCompletedSuccessfully) return ShowTimeRemainingAsync(album.EndDate, time);
        ShowTimeRemaining(album.EndDate, time.Result);
        return Task.CompletedTask;
    }

    private async Task ShowTimeRemainingAsync(DateTimeOffset end, ValueTask<DateTimeOffset?> time) => ShowTimeRemaining(end, await time);

    private void ShowTimeRemaining(DateTimeOffset end, DateTimeOffset? trusted)
    {
        var now = trusted ?? Clock.UtcNowOffset;
        if (_timeRemainingText == null || _timeRemainingText.IsDestroyed) return;
        _timeLeft.Show(_timeRemainingText, SecondsRemaining(end - now), TimeUtils.TimeWithLetters_DH_HM_HS);
    }

    /// <summary>The two largest units of the remainder in whole seconds; "0s" once it has passed.</summary>
    public static string FormatTimeRemaining(TimeSpan remaining) => TimeUtils.TimeWithLetters_DH_HM_HS(SecondsRemaining(remaining));

    private static int SecondsRemaining(TimeSpan remaining) => (int)Math.Max(0, Math.Min(int.MaxValue, Math.Floor(remaining.TotalSeconds)));
}
