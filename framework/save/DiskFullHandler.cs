using Engine.Async;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Save.Runtime;

/// <summary>
/// Tells the player, once per process, that a save failed because the device's storage is full. The state
/// store calls <see cref="HandleDiskFullError"/> from whichever thread saved; the flag is set there at once
/// and the notice is delivered on the main thread: to the listeners of <see cref="OnDiskFull"/> when the
/// scene bound any, otherwise as the generic error popup with the two text terms.
/// <para>
/// The popup itself belongs to the popup manager, which subscribes to <see cref="ErrorPopupRequested"/>
/// and shows the localised texts of the two terms it is given.
/// </para>
/// </summary>
public sealed class DiskFullHandler : SceneBehaviour
{
    private static int _hasWarnedUserThisSession;
    private static Action<string, string>? _errorPopupRequested;

    private Action? _onDiskFull;

    /// <summary>Scene setting: the term of the popup's title.</summary>
    public string _onDiskFullTitle = "BRNX/Errors/DiskFullTitle";

    /// <summary>Scene setting: the term of the popup's message.</summary>
    public string _onDiskFullMessage = "BRNX/Errors/DiskFullMessage";

    static DiskFullHandler() => StaticState.OnReset(() =>
    {
        _hasWarnedUserThisSession = 0;
        _errorPopupRequested = null;
    });

    /// <summary>The live handler, or none.</summary>
    public static DiskFullHandler? Instance => SingleInstance<DiskFullHandler>.Instance;

    /// <summary>Whether the player has been told in this process.</summary>
    public static bool HasWarnedUserThisSession => Volatile.Read(ref _hasWarnedUserThisSession) != 0;

    /// <summary>
    /// Raised on the main thread with the title term and the message term when the notice is to be shown
    /// as the generic error popup (no listener is bound to <see cref="OnDiskFull"/>).
    /// </summary>
    public static event Action<string, string>? ErrorPopupRequested
    {
        add => _errorPopupRequested += value;
        remove => _errorPopupRequested -= value;
    }

    /// <summary>Listeners bound by the scene; when there is any, they run instead of the popup.</summary>
    public event Action? OnDiskFull
    {
        add => _onDiskFull += value;
        remove => _onDiskFull -= value;
    }

    /// <summary>Tells the player, at most once per process; may be called on any thread.</summary>
    public void HandleDiskFullError()
    {
        if (Interlocked.Exchange(ref _hasWarnedUserThisSession, 1) != 0) return;
        if (MainThread.IsMainThread) Notify();
        else MainThread.Post(Notify);
    }

    /// <summary>Asks for the generic error popup with the two terms.</summary>
    public void ShowDiskFullErrorPopup() => _errorPopupRequested?.Invoke(_onDiskFullTitle, _onDiskFullMessage);

    protected override void Awake()
    {
        SingleInstance<DiskFullHandler>.TryClaim(this);
    }

    protected override void OnDestroy()
    {
        SingleInstance<DiskFullHandler>.Release(this);
    }

    private void Notify()
    {
        if (_onDiskFull != null) _onDiskFull();
        else ShowDiskFullErrorPopup();
    }
}
