using Brewnix.State;

namespace Brewnix.Gifts;

/// <summary>
/// Where one board's gift queue lives and how it is saved: a data asset per board, looked up by the
/// board's id. The main board's queue is the saved game's "giftsState"; a board without a queue has the
/// no-op kind.
/// </summary>
public abstract class GameboardGiftsConfigBase
{
    /// <summary>The board's id (its lower-case name).</summary>
    public string _gameboardId = "";

    public string GameboardId => _gameboardId;

    /// <summary>The board's gift state, made and saved once when it has none yet.</summary>
    public GiftsStateDto? GiftsState
    {
        get
        {
            TryInitializeGiftsState();
            return _GiftsState;
        }
    }

    /// <summary>The board's gift state as stored, or none.</summary>
    protected abstract GiftsStateDto? _GiftsState { get; set; }

    /// <summary>What saves the board's gift state, or none.</summary>
    protected abstract Action? _GiftsStateSaveFunction { get; }

    public virtual GiftsStateDto GetDefaultGiftsState() => GiftsStateDto.Default;

    /// <summary>Gives the board an empty gift state, saved, when it has none.</summary>
    public void TryInitializeGiftsState()
    {
        if (_GiftsState != null) return;
        _GiftsState = GetDefaultGiftsState();
        _GiftsStateSaveFunction?.Invoke();
    }

    public void Save() => _GiftsStateSaveFunction?.Invoke();
}

/// <summary>The main board: the saved game's "giftsState", saved at once.</summary>
public sealed class MainGameboardGiftsConfig : GameboardGiftsConfigBase
{
    protected override GiftsStateDto? _GiftsState
    {
        get => SaveManager.Instance?.gameState?.giftsState;
        set
        {
            if (SaveManager.Instance?.gameState is { } state) state.giftsState = value;
        }
    }

    protected override Action? _GiftsStateSaveFunction => () => SaveManager.Instance?.SaveGiftsState();
}

/// <summary>A board that keeps no gifts: every read is a new record without lists; writes and saves do nothing.</summary>
public sealed class NoOpGameboardGiftsConfig : GameboardGiftsConfigBase
{
    protected override GiftsStateDto? _GiftsState
    {
        get => new();
        set { }
    }

    protected override Action? _GiftsStateSaveFunction => static () => { };
}
