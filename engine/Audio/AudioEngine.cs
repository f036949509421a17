using Engine.Core;
using Engine.Hosting;

namespace Engine.Audio;

/// <summary>
/// The sound device in use and the master volume. The default backend is silent; the window build calls
/// <see cref="Use"/> with the raylib backend, which stays silent itself when no device opens. Playing
/// sources are fed once per frame by an <see cref="AudioSystem"/>, added to the current host on first use.
/// </summary>
public static class AudioEngine
{
    private static IAudioBackend _backend = new SilentAudioBackend();
    private static float _masterVolume = 1f;
    private static GameHost? _attachedHost;

    static AudioEngine() => StaticState.OnReset(() =>
    {
        foreach (var source in Playing.ToArray()) source.StopSilently();
        Playing.Clear();
        _backend.Dispose();
        _backend = new SilentAudioBackend();
        _masterVolume = 1f;
        _attachedHost = null;
    });

    public static IAudioBackend Backend => _backend;

    public static bool IsDeviceReady => _backend.IsDeviceReady;

    /// <summary>Scales every sound, 0..1.</summary>
    public static float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            _backend.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>Sources with an open stream, fed every frame.</summary>
    internal static List<AudioSource> Playing { get; } = new();

    /// <summary>Switches to <paramref name="backend"/>; playing sources stop and the previous backend is disposed.</summary>
    public static void Use(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (backend == _backend) return;
        foreach (var source in Playing.ToArray()) source.Stop();
        var previous = _backend;
        _backend = backend;
        backend.SetMasterVolume(_masterVolume);
        previous.Dispose();
        EnsureSystem();
        if (!backend.IsDeviceReady) EngineConsole.LogWarning("Audio: no sound device; the game plays silently.");
    }

    /// <summary>Plays a clip once, outside any source.</summary>
    public static void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _backend.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Closes the device (the host is closing) and goes back to the silent backend.</summary>
    public static void Shutdown()
    {
        foreach (var source in Playing.ToArray()) source.StopSilently();
        Playing.Clear();
        var previous = _backend;
        _backend = new SilentAudioBackend();
        previous.Dispose();
    }

    internal static void EnsureSystem()
    {
        var host = GameHost.Current;
        if (host == null || host == _attachedHost) return;
        if (host.GetSystem<AudioSystem>() == null) host.AddSystem(new AudioSystem());
        _attachedHost = host;
    }

    internal static void Update()
    {
        for (var i = Playing.Count - 1; i >= 0; i--)
        {
            if (i >= Playing.Count) continue;
            Playing[i].Feed();
        }
    }
}

/// <summary>Feeds playing streams after the frame's updates and closes the device when the host shuts down.</summary>
public sealed class AudioSystem : EngineSystem
{
    protected internal override void PostUpdate() => AudioEngine.Update();

    protected internal override void Shutdown() => AudioEngine.Shutdown();
}
