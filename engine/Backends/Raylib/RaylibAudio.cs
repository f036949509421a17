/*
 * Plays audio clips in two ways: short sounds loaded whole and layered over several voices, and
 * long ones streamed from their file. PlayOneShot loads a clip on first use, stores its ClipVoices
 * in the clip's BackendData and lists the clip in _loaded, so that UnloadClip and Dispose can
 * release it. OpenStream hands out a MusicStream that the backend does not track: its user calls
 * Update while it plays and disposes it. IsDeviceReady gates loading and playing, and the owner
 * check keeps one backend from using or freeing another's voices.
 */
using Engine.Audio;
using Engine.Core;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Backends.Raylib;

/// <summary>
/// Sound through raylib's audio device. Opening the device needs no window. When it does not open (no
/// sound card, a headless machine, a missing native library) the backend stays silent: every call is
/// harmless and nothing is played. One-shots of the same clip layer through sound aliases, up to
/// <see cref="VoicesPerClip"/> at once (the oldest restarts beyond that).
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    public const int VoicesPerClip = 6;

    private readonly List<AudioClip> _loaded = new();
    private bool _disposed;

    public RaylibAudioBackend()
    {
        try
        {
            // The first native call, so a missing or mismatched library shows up here as one of
            // the exceptions caught below.
            Rl.InitAudioDevice();
            IsDeviceReady = Rl.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            EngineConsole.LogWarning($"RaylibAudioBackend: audio is unavailable ({e.Message}).");
            IsDeviceReady = false;
        }
    }

    public bool IsDeviceReady { get; private set; }

    public void SetMasterVolume(float volume)
    {
        if (IsDeviceReady) Rl.SetMasterVolume(volume);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!IsDeviceReady || clip.Path == null) return;
        var data = Voices(clip);
        if (data == null) return;
        var voice = data.NextVoice();
        // Set before each play, because a reused voice still has the volume of its previous sound.
        Rl.SetSoundVolume(voice, volume);
        Rl.PlaySound(voice);
    }

    public void UnloadClip(AudioClip clip)
    {
        // Clips that were not loaded, or whose voices belong to another backend, are left alone.
        if (clip.BackendData is not ClipVoices data || data.Owner != this) return;
        data.Unload();
        clip.BackendData = null;
        _loaded.Remove(clip);
    }

    public IAudioStream? OpenStream(AudioClip clip)
    {
        if (!IsDeviceReady || clip.Path == null) return null;
        var music = Rl.LoadMusicStream(clip.Path);
        if (!Rl.IsMusicValid(music))
        {
            EngineConsole.LogError($"RaylibAudioBackend: cannot stream audio clip '{clip.Name}' from {clip.Path}.");
            return null;
        }
        return new MusicStream(music);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // UnloadClip removes entries from _loaded, so the loop runs over a copy. Sounds are
        // released while the device is still open, and clearing IsDeviceReady afterwards makes
        // later plays silent.
        foreach (var clip in _loaded.ToArray()) UnloadClip(clip);
        if (IsDeviceReady) Rl.CloseAudioDevice();
        IsDeviceReady = false;
    }

    private ClipVoices? Voices(AudioClip clip)
    {
        // A failed load is remembered as well: the file is not tried again and the error is not
        // logged for each play, until UnloadClip clears the data.
        if (clip.BackendData is ClipVoices own && own.Owner == this) return own.Failed ? null : own;
        var sound = Rl.LoadSound(clip.Path!);
        var data = new ClipVoices(this, sound, Rl.IsSoundValid(sound));
        if (data.Failed) EngineConsole.LogError($"RaylibAudioBackend: cannot load audio clip '{clip.Name}' from {clip.Path}.");
        clip.BackendData = data;
        _loaded.Add(clip);
        return data.Failed ? null : data;
    }

    /// <summary>
    /// The voices of one clip: index 0 is the loaded sound that owns the samples, the others are
    /// aliases sharing them. The list is empty when loading failed, so NextVoice is only for a
    /// valid clip.
    /// </summary>
    private sealed class ClipVoices(RaylibAudioBackend owner, Sound sound, bool valid)
    {
        private readonly List<Sound> _voices = valid ? [sound] : [];
        private int _next;

        public RaylibAudioBackend Owner { get; } = owner;

        public bool Failed { get; } = !valid;

        public Sound NextVoice()
        {
            // An idle voice is reused first, then an alias is added, and only with VoicesPerClip
            // voices all playing is one cut off.
            foreach (var v in _voices)
                if (!Rl.IsSoundPlaying(v)) return v;
            if (_voices.Count < VoicesPerClip)
            {
                var alias = Rl.LoadSoundAlias(_voices[0]);
                _voices.Add(alias);
                return alias;
            }
            var oldest = _voices[_next];
            // Voices are cut in turn: with six playing, successive calls take 0, 1, up to 5, then
            // 0 again.
            _next = (_next + 1) % _voices.Count;
            Rl.StopSound(oldest);
            return oldest;
        }

        public void Unload()
        {
            // Aliases go first, since they point into the samples that unloading voice 0 frees.
            for (var i = _voices.Count - 1; i >= 1; i--) Rl.UnloadSoundAlias(_voices[i]);
            if (_voices.Count > 0) Rl.UnloadSound(_voices[0]);
            _voices.Clear();
        }
    }

    private sealed class MusicStream(Music music) : IAudioStream
    {
        /// <summary>
        /// Looping is set on this copy of the struct, which is then passed to each later call, so
        /// the field cannot be readonly.
        /// </summary>
        private Music _music = music;
        private bool _open = true;

        public float Time => _open ? Rl.GetMusicTimePlayed(_music) : 0f;

        public void Play(bool loop, float volume)
        {
            _music.Looping = loop;
            Rl.SetMusicVolume(_music, volume);
            Rl.PlayMusicStream(_music);
        }

        public void Pause() => Rl.PauseMusicStream(_music);

        public void Resume() => Rl.ResumeMusicStream(_music);

        public void Stop() => Rl.StopMusicStream(_music);

        public void SetVolume(float volume) => Rl.SetMusicVolume(_music, volume);

        /// <summary>
        /// Decodes and queues the next part of the music, so it has to be called regularly during
        /// playback or the sound runs dry. False means closed or not playing.
        /// </summary>
        public bool Update()
        {
            if (!_open) return false;
            Rl.UpdateMusicStream(_music);
            return Rl.IsMusicStreamPlaying(_music);
        }

        public void Dispose()
        {
            if (!_open) return;
            _open = false;
            Rl.UnloadMusicStream(_music);
        }
    }
}
