namespace Quorvanta.UI.Runtime;

/// <summary>
/// The game's answer, at the moment of the call, to whether a popup that references this asset may be
/// stacked over the popup showing now. A popup that holds one asks it when it queues itself; a missing
/// asset counts as yes.
/// </summary>
public abstract class AllowShowOverPopupsChecker
{
    public abstract bool CanBeShownOverPopup();
}

/// <summary>The game's gate, asked by the popup manager every frame: no holds both queues without dropping anything. A missing gate counts as yes.</summary>
public abstract class PopupManagerCanShowPopupsChecker
{
    public abstract bool CanShowPopups();
}

/// <summary>Awaited once per app run before the app-launch pass: completes when the game is ready for its first popups.</summary>
public abstract class PopupManagerInitializationDataAsset
{
    public abstract Task InitializePopupManager();

    /// <summary>The same wait, ended by <paramref name="cancellationToken"/> (the popup manager's lifetime); by default it ignores the token.</summary>
    public virtual Task InitializePopupManager(CancellationToken cancellationToken) => InitializePopupManager();
}
