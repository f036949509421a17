/*
 * Exercises audio sources, clips and the engine's backend switch without a sound device. The test
 * game plays through a SilentAudioBackend, which records events with their kind, clip name, volume
 * and frame, so a test compares that list instead of listening. Clip loading is tried on tiny
 * files written to the game's data folder.
 */
using Engine.Audio;
using Engine.Core;
using TestSupport;

namespace Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Looks up the engine's backend on each use, so after a switch it gives the new one; the cast
    /// throws if that is not silent.
    /// </summary>
    private static SilentAudioBackend Silent => (SilentAudioBackend)AudioEngine.Backend;

    private static string WriteFile(HeadlessGame game, string name, byte[] content)
    {
        // WriteAllBytes does not create missing folders, so the data folder has to exist first.
        Directory.CreateDirectory(game.DataPath);
        var path = Path.Combine(game.DataPath, name);
        File.WriteAllBytes(path, content);
        return path;
    }

    // A valid, tiny PCM WAV: 8 samples of silence, 8-bit mono.
    private static byte[] Wav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own first 8 bytes: 36 for the rest of the headers plus 8 of
        // data gives 44, in a file of 52 bytes.
        w.Write("RIFF"u8); w.Write(36 + 8); w.Write("WAVE"u8);
        // PCM, one channel, 8000 samples a second; one byte per sample makes the byte rate 8000
        // and the block size 1.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(8000); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write(8); w.Write(new byte[8]);
        return ms.ToArray();
    }

    [Fact]
    public void A_source_streams_its_clip_and_layers_one_shots_at_its_volume()
    {
        using var game = new HeadlessGame();
        var music = new AudioClip("theme");
        var ok = new AudioClip("ok");
        var source = new SceneObject("audio").AddComponent<AudioSource>(s => { s.Clip = music; s.Loop = true; s.Volume = 0.5f; });

        source.Play();
        game.StepFrames(3, 0.1);
        // The one-shot's own 0.5 is multiplied by the source's 0.5, which gives the 0.25 in the
        // event list.
        source.PlayOneShot(ok, 0.5f);
        source.Pause();
        game.StepFrames(2, 0.1);
        Assert.True(source.IsPaused);
        // Three frames of 0.1 s count; the two paused ones don't, or this would be 0.5.
        Assert.Equal(0.3f, source.Time, 3);
        source.UnPause();
        source.Mute = true;
        game.Step(0.1);
        source.Stop();

        Assert.False(source.IsPlaying);
        // The last value is the frame: three steps, two paused, then one more give 0, 3, 5 and 6.
        // Muting sends volume 0 and lets the stream run on, so Stop also reports 0.
        Assert.Equal(new[]
        {
            new AudioEvent(AudioEventKind.Play, "theme", 0.5f, 0),
            new AudioEvent(AudioEventKind.OneShot, "ok", 0.25f, 3),
            new AudioEvent(AudioEventKind.Pause, "theme", 0.5f, 3),
            new AudioEvent(AudioEventKind.Resume, "theme", 0.5f, 5),
            new AudioEvent(AudioEventKind.Volume, "theme", 0f, 5),
            new AudioEvent(AudioEventKind.Stop, "theme", 0f, 6),
        }, Silent.Events);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_its_stream()
    {
        using var game = new HeadlessGame();
        var first = new SceneObject("a").AddComponent<AudioSource>(s => s.Clip = new AudioClip("a"));
        var second = new SceneObject("b").AddComponent<AudioSource>(s => { s.Clip = new AudioClip("b"); s.PlayOnAwake = true; });
        first.Play();
        Assert.True(second.IsPlaying, "play on awake");

        first.SceneObject.SetActive(false);
        SceneObject.Destroy(second.SceneObject);
        // Destroy is only carried out during a step, so the second source's stop can't be checked
        // before it.
        game.Step();

        Assert.False(first.IsPlaying);
        Assert.Equal(2, Silent.Events.Count(e => e.Kind == AudioEventKind.Stop));
        Assert.Empty(AudioEngine.Playing);
    }

    [Fact]
    public void Clips_load_from_wav_and_ogg_files_only()
    {
        using var game = new HeadlessGame();
        var wav = WriteFile(game, "ok.wav", Wav());
        // Has the OggS mark and four more bytes but no audio; loading accepts it, so it does not
        // decode the stream.
        var ogg = WriteFile(game, "loop.ogg", [.. "OggS"u8, 0, 2, 0, 0]);
        var fake = WriteFile(game, "broken.wav", "not a sound"u8.ToArray());
        var mp3 = WriteFile(game, "song.mp3", [0xFF, 0xFB]);

        Assert.Equal("ok", AudioClip.Load(wav).Name);
        Assert.Equal(ogg, AudioClip.Load(ogg).Path);
        Assert.Throws<InvalidDataException>(() => AudioClip.Load(fake));
        Assert.Throws<NotSupportedException>(() => AudioClip.Load(mp3));
        Assert.Throws<FileNotFoundException>(() => AudioClip.Load(Path.Combine(game.DataPath, "gone.wav")));
        Assert.Throws<ArgumentException>(() => AudioClip.Load("../../secret.wav"));

        // The file that made Load throw gives false, a null clip and an error line with its name
        // here.
        Assert.False(AudioClip.TryLoad(fake, out var none));
        Assert.Null(none);
        Assert.Contains(game.ConsoleLines, l => l.Level == ConsoleLevel.Error && l.Text.Contains("broken.wav"));
    }

    [Fact]
    public void Switching_backends_stops_what_plays_and_a_missing_device_is_reported_once()
    {
        using var game = new HeadlessGame();
        var source = new SceneObject("music").AddComponent<AudioSource>(s => s.Clip = new AudioClip("theme"));
        source.Play();
        var replacement = new SilentAudioBackend();

        AudioEngine.Use(replacement);
        AudioEngine.MasterVolume = 0.4f;

        Assert.False(source.IsPlaying);
        Assert.Equal(0.4f, replacement.MasterVolume);
        // Volumes above 1 are cut to 1 before they reach the backend.
        AudioEngine.MasterVolume = 2f;
        Assert.Equal(1f, replacement.MasterVolume);
        Assert.Single(game.ConsoleLines, l => l.Text.Contains("no sound device"));
    }
}
