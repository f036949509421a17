using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Reveals a label's text a few characters at a time, on game time, at <see cref="CharactersPerSecond"/>.
/// <see cref="Stop"/> shows the whole text at once.
/// </summary>
public sealed class TypewriterEffect : SceneBehaviour
{
    private Label? _target;
    private float _revealed;

    /// <summary>The label typed out; the label on the same object when none is given.</summary>
    public Label? Target
    {
        get => _target ?? SceneObjectOrNull?.GetComponent<Label>();
        set => _target = value;
    }

    public float CharactersPerSecond { get; set; } = 50f;

    public bool IsPlaying { get; private set; }

    /// <summary>Raised when the whole text shows, typed out or stopped.</summary>
    public event Action? Finished;

    /// <summary>Starts typing the label's current text from its first character.</summary>
    public void StartTyping()
    {
        var label = Target;
        if (label == null) return;
        _revealed = 0;
        IsPlaying = true;
        label.MaxVisibleGlyphs = 0;
        if (CharactersPerSecond <= 0 || label.GlyphCount == 0) Stop();
    }

    public void Stop()
    {
        if (Target is { } label) label.MaxVisibleGlyphs = -1;
        if (!IsPlaying) return;
        IsPlaying = false;
        Finished?.Invoke();
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        var label = Target;
        if (label == null)
        {
            IsPlaying = false;
            return;
        }
        _revealed += CharactersPerSecond * GameTime.DeltaTime;
        if (_revealed >= label.GlyphCount) Stop();
        else label.MaxVisibleGlyphs = (int)_revealed;
    }

    protected override void OnDisable() => Stop();
}
