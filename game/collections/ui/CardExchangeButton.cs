using Engine.UI;
using Quorvanta.Collections.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Collections;

/// <summary>The album screen's button to the star-point exchange; its pip counts the exchanges the player can afford.</summary>
public sealed class CardExchangeButton : ButtonWithPipControllerBase
{
    public Label? _pipText;

    protected override void SubscribeForButtonFeatureEvents(bool subscribe)
    {
        if (subscribe) AlbumStateDto.OnAlbumStateChangedEvent += OnAlbumStateChanged;
        else AlbumStateDto.OnAlbumStateChangedEvent -= OnAlbumStateChanged;
    }

    private void OnAlbumStateChanged(AlbumStateDto albumState, AlbumStateDto.AlbumStateChangeType changeType) => UpdatePip();

    protected override bool IsPipActive()
    {
        var controller = CollectionsScreens.Controller;
        if (controller == null || !controller.CanAffordAnyDuplicateCardExchange(out var count)) return false;
        if (_pipText != null) _pipText.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>Re-reads the pip (the album screen calls it as it shows).</summary>
    public void RefreshPip() => UpdatePip();

    public override void OnButtonPressed()
    {
        CollectionsScreens.PlayOk();
        PopupManagerController.Instance?.ShowPopupIfNotEnqueued(CardExchangePopup.Instance, true);
    }
}
