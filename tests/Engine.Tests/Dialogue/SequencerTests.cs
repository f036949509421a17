/*
 * Runs Sequencer command strings against a simulated clock and checks when they finish, what they
 * warn about, and which messages and sounds they produce. The timing tests share FinishTime, which
 * plays a sequence, ticks it in fixed steps and notes the time at which Finished is raised. The
 * other tests call Play, Tick, Stop and SendMessage themselves to pin down the order of events.
 * Handlers are attached before Play, because a sequence may finish inside that call.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Dialogue;
using TestSupport;

namespace Engine.Tests.Dialogue;

public class SequencerTests
{
    private const float Frame = 0.05f;

    // When the sequence finishes (null: it does not within 5 s), with messages sent at given times.
    private static float? FinishTime(Sequencer sequencer, string sequence, float end = 0, params (float At, string Message)[] messages)
    {
        float? finished = null;
        var time = 0f;
        // Only the first finish is kept. A sequence such as "None()" ends inside Play, while the
        // time is still 0, so subscribing any later would miss it.
        sequencer.Finished += () => finished ??= time;
        sequencer.Play(sequence, end);
        var pending = messages.OrderBy(m => m.At).ToList();
        while (finished == null && time < 5f)
        {
            time += Frame;
            sequencer.Tick(Frame);
            // Messages go out after the tick of the frame in which they fall due. The small margin
            // absorbs the rounding of repeated additions, so a message for 1 s is sent on the
            // twentieth frame and not the one after.
            while (pending.Count > 0 && pending[0].At <= time + 1e-4f)
            {
                sequencer.SendMessage(pending[0].Message);
                pending.RemoveAt(0);
            }
        }
        return finished;
    }

    public static TheoryData<string, float, string?, float?> Timings => new()
    {
        { "None()", 0, null, 0f },
        { "", 0, null, 0f },
        { "Delay(1.5)", 0, null, 1.5f },
        { "Delay({{end}})", 2.5f, null, 2.5f },
        { "Delay(1); Delay(2)", 0, null, 2f },
        { "Delay(1)@2", 0, null, 3f },
        { "Delay(1)@{{end}}", 0.5f, null, 1.5f },
        { "WaitForMessage(Go)", 0, "Go", 1f },
        { "Delay(1)@Message(Go)", 0, "Go", 2f },
        { "Delay(0.5)->Message(Chain)\nWaitForMessage(Chain)", 0, null, 0.5f },
        { "WaitForMessage(Forever)", 0, "Forever", null },
        { "WaitForMessage(Other)", 0, "Go", null },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void Commands_start_and_end_on_game_time_and_messages(string sequence, float end, string? messageAtOneSecond, float? finishesAt)
    {
        using var game = new HeadlessGame();
        var sequencer = new Sequencer();
        var messages = messageAtOneSecond == null ? [] : new[] { (1f, messageAtOneSecond) };

        var finished = FinishTime(sequencer, sequence, end, messages);

        // A finish is only noticed on a tick, so it may come up to one frame late: 1.5 s accepts
        // 1.499 to 1.551.
        if (finishesAt == null) Assert.Null(finished);
        else Assert.InRange(finished!.Value, finishesAt.Value - 1e-3f, finishesAt.Value + Frame + 1e-3f);
        Assert.DoesNotContain(game.ConsoleLines, l => l.Level != ConsoleLevel.Info);
    }

    /// <summary>
    /// A bad command is dropped alone: after Camera is skipped, Delay(1) still takes its second. An
    /// unreadable start time does not drop the command, which starts at once. Names are
    /// case-sensitive, so "delay" is unknown.
    /// </summary>
    [Theory]
    [InlineData("Camera(close); Delay(1)", "unknown command \"Camera\"", 1f)]
    [InlineData("delay(1)", "unknown command \"delay\"", 0f)]
    [InlineData("Delay(1", "cannot read \"Delay(1\"", 0f)]
    [InlineData("Delay(soon)", "Delay(soon) needs a number of seconds", 0f)]
    [InlineData("Delay(-2)", "Delay(-2) needs a number of seconds", 0f)]
    [InlineData("Delay(1)@later", "start time \"later\"", 1f)]
    [InlineData("WaitForMessage()", "WaitForMessage() needs a message name", 0f)]
    public void What_is_not_a_known_command_is_skipped_with_a_warning(string sequence, string warning, float finishesAt)
    {
        using var game = new HeadlessGame();
        var finished = FinishTime(new Sequencer(), sequence);

        Assert.InRange(finished!.Value, finishesAt - 1e-3f, finishesAt + Frame + 1e-3f);
        Assert.Equal(1, DialogueFixture.Lines(game, ConsoleLevel.Warning, warning));
    }

    [Fact]
    public void Stopping_drops_the_commands_still_running_and_the_messages_they_would_send()
    {
        using var game = new HeadlessGame();
        var sequencer = new Sequencer();
        var heard = new List<string>();
        var finished = 0;
        sequencer.MessageReceived += heard.Add;
        sequencer.Finished += () => finished++;

        sequencer.Play("Delay(1)->Message(Late); Delay(0.2)->Message(Early)");
        // Half a second passes the 0.2 s delay but not the 1 s one, so only "Early" is sent before
        // the stop. The later tick would complete the longer delay if it were still running.
        sequencer.Tick(0.5f);
        sequencer.Stop();
        sequencer.Tick(1f);
        sequencer.SendMessage("Late");

        Assert.Equal(["Early", "Late"], heard); // the second "Late" is the one sent from outside
        Assert.Equal(0, finished);
        Assert.False(sequencer.IsPlaying);
    }

    [Fact]
    public void A_sequence_played_from_a_handler_runs_and_finishes_on_its_own()
    {
        using var game = new HeadlessGame();
        var sequencer = new Sequencer();
        var finished = 0;
        sequencer.Finished += () =>
        {
            // The count lets only the first finish start the delay; otherwise each finish would
            // begin another sequence.
            if (++finished == 1) sequencer.Play("Delay(1)->Message(Next)");
        };
        sequencer.MessageReceived += message =>
        {
            if (message == "Next") sequencer.Play("None()");
        };

        sequencer.Play("None()");
        // "None()" has already finished inside Play, and its handler has started the delay, which
        // is why the sequencer is still playing.
        Assert.Equal(1, finished);
        Assert.True(sequencer.IsPlaying);
        sequencer.Tick(1f);
        // The delay's message started a sequence of its own, which ended at once; the delay's is gone.
        Assert.Equal(2, finished);
        Assert.False(sequencer.IsPlaying);
    }

    [Theory]
    [InlineData("Audio(sounds/coin.wav)", "coin", null)]
    [InlineData("Audio(/etc/passwd)", null, "not inside the assets folder")]
    [InlineData("Audio(../../secret.wav)", null, "not inside the assets folder")]
    [InlineData("Audio(sounds/none.wav)", null, "not found")]
    [InlineData("Audio()", null, "needs a clip path")]
    public void Audio_commands_play_clips_from_inside_the_assets_folder_only(string sequence, string? played, string? problem)
    {
        using var game = new HeadlessGame();
        var device = new SilentAudioBackend();
        AudioEngine.Use(device);

        new Sequencer().Play(sequence);

        // The device reports a clip by its name without folder or extension, so "sounds/coin.wav"
        // is expected as "coin".
        Assert.Equal(played == null ? [] : [played], device.OneShots.Select(e => e.Clip));
        if (problem != null) Assert.Contains(game.ConsoleLines, l => l.Level != ConsoleLevel.Info && l.Text.Contains(problem));
    }

    [Fact]
    public void An_audio_wait_lasts_as_long_as_the_clip()
    {
        using var game = new HeadlessGame();
        AudioEngine.Use(new SilentAudioBackend());
        var file = Engine.Assets.Assets.FullPath("sounds/level_up.wav");
        var bytes = File.ReadAllBytes(file);
        // A plain PCM file: its data size over its byte rate.
        var seconds = WaveSeconds(bytes);
        // Catches a misread header before the length is used as the expected time.
        Assert.InRange(seconds, 0.05f, 10f);

        var finished = FinishTime(new Sequencer(), "AudioWait(sounds/level_up.wav)");

        Assert.InRange(finished!.Value, seconds - 1e-3f, seconds + Frame + 1e-3f);
    }

    /// <summary>
    /// Walks the chunks after the 12-byte RIFF header, each one a 4-byte id, a 4-byte size and a
    /// body. It relies on "fmt " coming before "data", since the byte rate is 0 until then. 44100
    /// data bytes at 88200 bytes per second give 0.5 s.
    /// </summary>
    private static float WaveSeconds(byte[] bytes)
    {
        uint byteRate = 0;
        for (var i = 12; i + 8 <= bytes.Length;)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, i, 4);
            var size = BitConverter.ToUInt32(bytes, i + 4);
            // The byte rate lies 8 bytes into the body, which itself begins 8 bytes after the
            // chunk's start.
            if (id == "fmt ") byteRate = BitConverter.ToUInt32(bytes, i + 16);
            if (id == "data") return (float)(size / (double)byteRate);
            // Chunk bodies are padded to an even length: a size of 5 moves on by 8 + 5 + 1 = 14
            // bytes.
            i += 8 + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
