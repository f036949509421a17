namespace Engine.Audio;

/// <summary>
/// The sound device. Only engine backends implement it: the raylib one in the window build and the
/// silent one headless or without a device. Everything runs on the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no device: everything plays silently.</summary>
    bool IsDeviceReady { get; }

    void SetMasterVolume(float volume);

    /// <summary>Plays the whole clip once at <paramref name="volume"/> (0..1), layered over anything playing.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Frees what the backend loaded for the clip.</summary>
    void UnloadClip(AudioClip clip);

    /// <summary>A stream of the clip for a music source; null when it cannot be played (logged by the backend).</summary>
    IAudioStream? OpenStream(AudioClip clip);
}

/// <summary>A streamed clip: music and other long sounds played by an <see cref="AudioSource"/>.</summary>
public interface IAudioStream : IDisposable
{
    void Play(bool loop, float volume);
    void Pause();
    void Resume();
    void Stop();
    void SetVolume(float volume);

    /// <summary>Feeds the device; called once per frame while playing. False once a non-looping stream has ended.</summary>
    bool Update();

    /// <summary>Seconds played in the current pass.</summary>
    float Time { get; }
}
