using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A component that plays sound: its <see cref="Clip"/> as a stream (music: play, pause, stop, volume,
/// looping) and any number of one-shots layered over it. Effective volume = <see cref="Volume"/> ×
/// the one-shot's scale × the master volume (applied by the backend); a muted source plays at 0.
/// Disabling or destroying the component stops its stream.
/// </summary>
public sealed class AudioSource : SceneBehaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _mute;
    private IAudioStream? _stream;
    private bool _paused;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            Stop();
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _stream?.SetVolume(EffectiveVolume);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            _stream?.SetVolume(EffectiveVolume);
        }
    }

    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the component is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The clip's stream is playing (not paused, not ended).</summary>
    public bool IsPlaying => _stream != null && !_paused;

    public bool IsPaused => _stream != null && _paused;

    /// <summary>Seconds played of the clip's current pass.</summary>
    public float Time => _stream?.Time ?? 0f;

    private float EffectiveVolume => _mute ? 0f : _volume;

    private bool _playedOnAwake;

    protected override void OnEnable()
    {
        if (PlayOnAwake && !_playedOnAwake && _clip != null)
        {
            _playedOnAwake = true;
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    /// <summary>Plays <see cref="Clip"/> from the start (again, if it was playing).</summary>
    public void Play()
    {
        if (_clip == null)
        {
            EngineConsole.LogWarning($"AudioSource on '{SceneObject.Name}': Play without a clip.");
            return;
        }
        CloseStream();
        _stream = AudioEngine.Backend.OpenStream(_clip);
        if (_stream == null) return;
        _paused = false;
        _stream.Play(Loop, EffectiveVolume);
        AudioEngine.Playing.Add(this);
        AudioEngine.EnsureSystem();
    }

    public void Pause()
    {
        if (_stream == null || _paused) return;
        _paused = true;
        _stream.Pause();
    }

    public void UnPause()
    {
        if (_stream == null || !_paused) return;
        _paused = false;
        _stream.Resume();
    }

    public void Stop()
    {
        if (_stream == null) return;
        _stream.Stop();
        CloseStream();
    }

    /// <summary>Plays <paramref name="clip"/> once at this source's volume × <paramref name="volumeScale"/>, over whatever is playing.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AudioEngine.PlayOneShot(clip, EffectiveVolume * Math.Max(0f, volumeScale));
    }

    /// <summary>Once per frame while a stream is open.</summary>
    internal void Feed()
    {
        if (_stream == null || _paused) return;
        if (!_stream.Update()) CloseStream();
    }

    internal void StopSilently() => CloseStream();

    private void CloseStream()
    {
        if (_stream == null) return;
        AudioEngine.Playing.Remove(this);
        _stream.Dispose();
        _stream = null;
        _paused = false;
    }
}
