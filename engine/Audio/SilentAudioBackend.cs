using Engine.Core;

namespace Engine.Audio;

/// <summary>What a silent backend was asked to do, in order.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string Clip, float Volume, int Frame);

public enum AudioEventKind { OneShot, Play, Pause, Resume, Stop, Volume }

/// <summary>
/// The backend used headless and when there is no device: it plays nothing and records every request
/// in <see cref="Events"/> so tests can see what would have sounded. Streams never end on their own.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<AudioEvent> _events = new();

    public bool IsDeviceReady => false;

    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>The one-shots asked for, in order.</summary>
    public IEnumerable<AudioEvent> OneShots => _events.Where(e => e.Kind == AudioEventKind.OneShot);

    public float MasterVolume { get; private set; } = 1f;

    public void Clear() => _events.Clear();

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void PlayOneShot(AudioClip clip, float volume) => Record(AudioEventKind.OneShot, clip, volume);

    public void UnloadClip(AudioClip clip) { }

    public IAudioStream OpenStream(AudioClip clip) => new SilentStream(this, clip);

    public void Dispose() { }

    private void Record(AudioEventKind kind, AudioClip clip, float volume) =>
        _events.Add(new AudioEvent(kind, clip.Name, volume, GameTime.FrameCount));

    private sealed class SilentStream(SilentAudioBackend owner, AudioClip clip) : IAudioStream
    {
        private bool _playing;
        private float _volume;
        private double _time;

        public float Time => (float)_time;

        public void Play(bool loop, float volume)
        {
            _playing = true;
            _volume = volume;
            _time = 0;
            owner.Record(AudioEventKind.Play, clip, volume);
        }

        public void Pause()
        {
            _playing = false;
            owner.Record(AudioEventKind.Pause, clip, _volume);
        }

        public void Resume()
        {
            _playing = true;
            owner.Record(AudioEventKind.Resume, clip, _volume);
        }

        public void Stop()
        {
            _playing = false;
            _time = 0;
            owner.Record(AudioEventKind.Stop, clip, _volume);
        }

        public void SetVolume(float volume)
        {
            _volume = volume;
            owner.Record(AudioEventKind.Volume, clip, volume);
        }

        public bool Update()
        {
            if (_playing) _time += GameTime.UnscaledDeltaTime;
            return true;
        }

        public void Dispose() { }
    }
}
