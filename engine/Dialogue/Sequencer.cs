using System.Buffers;
using Engine.Core;

namespace Engine.Dialogue;

/// <summary>
/// Plays the sequence of a line: the closed set of <see cref="SequenceCommandKind"/> commands, timed on
/// game time (it advances only as <see cref="Tick"/> is called with the frame's scaled seconds), started
/// at once, after a delay or on a message, and sending messages when they end. Messages come from
/// <see cref="SendMessage"/> (the views send <see cref="SentMessage"/> and <see cref="ReceivedMessage"/>
/// when a line's bubble appears) and from commands that end. Nothing named in the data is looked up as
/// code: command names are compared with the fixed list, and audio paths stay inside the assets folder.
/// </summary>
public sealed class Sequencer
{
    /// <summary>Sent when a line of the player appears.</summary>
    public const string SentMessage = "Sent";

    /// <summary>Sent when a line of another speaker appears.</summary>
    public const string ReceivedMessage = "Received";

    /// <summary>A message that never arrives: <c>WaitForMessage(Forever)</c> holds a line until it is continued.</summary>
    public const string ForeverMessage = "Forever";

    /// <summary>Stands for the line's duration in a number argument or start time.</summary>
    public const string EndKeyword = "{{end}}";

    /// <summary>Stands for the runner's default sequence (expanded by the runner before playing).</summary>
    public const string DefaultKeyword = "{{default}}";

    private sealed class Step
    {
        public required SequenceCommand Command;
        public float StartAt;
        public bool Started;
        public float Remaining;
        public string? AwaitedMessage;
    }

    private readonly List<Step> _steps = new();
    private readonly Queue<string> _messages = new();
    private float _elapsed;
    private float _endSeconds;
    private int _generation;
    private int _depth;
    private int _outerGeneration;
    private bool _continueRequested;
    private float _tickSeconds;
    private Action? _tickWork;

    /// <summary>Raised when a sequence has run all its commands (not when it is stopped or replaced).</summary>
    public event Action? Finished;

    /// <summary>Raised when a <c>Continue()</c> command runs: the line asks to move on.</summary>
    public event Action? ContinueRequested;

    /// <summary>Raised for every message the sequencer receives or sends, after it was handled.</summary>
    public event Action<string>? MessageReceived;

    public bool IsPlaying { get; private set; }

    /// <summary>The sequence text playing now ("" when none).</summary>
    public string CurrentSequence { get; private set; } = "";

    /// <summary>
    /// Plays <paramref name="sequence"/> in place of the one playing; <paramref name="endSeconds"/> is the
    /// value of <see cref="EndKeyword"/>. A sequence without commands finishes at once.
    /// </summary>
    public void Play(string sequence, float endSeconds = 0f)
    {
        Stop();
        var generation = ++_generation;
        IsPlaying = true;
        CurrentSequence = sequence ?? "";
        _endSeconds = endSeconds;
        _elapsed = 0;
        foreach (var command in SequenceParser.Parse(sequence))
        {
            var step = new Step { Command = command };
            if (command.StartTime.Length > 0 && !SequenceParser.TryParseSeconds(command.StartTime, endSeconds, out step.StartAt))
                EngineConsole.LogWarning($"Sequence: start time \"{command.StartTime}\" of {command.Kind} is not a number of seconds; it starts at once.");
            _steps.Add(step);
        }
        Run(generation, () => StartDue());
    }

    /// <summary>Stops the playing sequence; commands still waiting are dropped and send nothing.</summary>
    public void Stop()
    {
        _generation++;
        _steps.Clear();
        _messages.Clear();
        _continueRequested = false;
        IsPlaying = false;
        CurrentSequence = "";
    }

    /// <summary>Delivers a message: commands waiting for it start, <c>WaitForMessage</c> commands for it end.</summary>
    public void SendMessage(string message)
    {
        if (string.IsNullOrEmpty(message)) return;
        Run(_generation, () => _messages.Enqueue(message));
    }

    /// <summary>Advances the sequence by <paramref name="seconds"/> of game time.</summary>
    public void Tick(float seconds)
    {
        if (!IsPlaying || seconds <= 0) return;
        _tickSeconds = seconds;
        Run(_generation, _tickWork ??= TickSteps);
    }

    // A frame's tick, without a closure or a copied list: a playing sequence ticks every frame.
    private void TickSteps()
    {
        var seconds = _tickSeconds;
        _elapsed += seconds;
        var snapshot = Snapshot(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var step = snapshot[i];
                if (!step.Started || step.Command.Kind is not (SequenceCommandKind.Delay or SequenceCommandKind.AudioWait)) continue;
                step.Remaining -= seconds;
                if (step.Remaining <= 1e-6f) End(step);
            }
        }
        finally { Release(snapshot); }
        StartDue();
    }

    // Does the work, then handles the messages it caused and raises the events once, from the outermost
    // call for this sequence only, so that handlers which play or stop sequences never run mid-step.
    // A handler that plays a new sequence abandons the outer call, so the new one raises its own events.
    private void Run(int generation, Action work)
    {
        var outermost = _depth == 0;
        if (outermost) _outerGeneration = generation;
        _depth++;
        try
        {
            work();
            while (generation == _generation && _messages.Count > 0) Deliver(_messages.Dequeue(), generation);
        }
        finally { _depth--; }
        if (generation != _generation || (!outermost && _outerGeneration == generation)) return;
        if (_continueRequested)
        {
            _continueRequested = false;
            ContinueRequested?.Invoke();
            return;
        }
        if (IsPlaying && _steps.Count == 0)
        {
            IsPlaying = false;
            CurrentSequence = "";
            Finished?.Invoke();
        }
    }

    private void Deliver(string message, int generation)
    {
        foreach (var step in _steps.ToArray())
        {
            if (generation != _generation) return;
            if (!step.Started && step.Command.StartMessage == message) Start(step);
            else if (step.Started && step.AwaitedMessage == message && message != ForeverMessage) End(step);
        }
        MessageReceived?.Invoke(message);
    }

    private void StartDue()
    {
        var snapshot = Snapshot(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var step = snapshot[i];
                if (!step.Started && step.Command.StartMessage == null && step.StartAt <= _elapsed + 1e-6f) Start(step);
            }
        }
        finally { Release(snapshot); }
    }

    // A copy of the steps to walk while handlers change them, in a pooled array (no garbage per frame).
    private Step[] Snapshot(out int count)
    {
        count = _steps.Count;
        var snapshot = ArrayPool<Step>.Shared.Rent(count);
        _steps.CopyTo(snapshot);
        return snapshot;
    }

    private static void Release(Step[] snapshot) => ArrayPool<Step>.Shared.Return(snapshot, clearArray: true);

    private void Start(Step step)
    {
        step.Started = true;
        var command = step.Command;
        switch (command.Kind)
        {
            case SequenceCommandKind.Delay:
                if (!SequenceParser.TryParseSeconds(command.Argument(0), _endSeconds, out step.Remaining))
                    EngineConsole.LogWarning($"Sequence: Delay({command.Argument(0)}) needs a number of seconds; it ends at once.");
                if (step.Remaining <= 0) End(step);
                return;
            case SequenceCommandKind.WaitForMessage:
                if (command.Argument(0).Length == 0)
                {
                    EngineConsole.LogWarning("Sequence: WaitForMessage() needs a message name; it ends at once.");
                    End(step);
                    return;
                }
                step.AwaitedMessage = command.Argument(0);
                return;
            case SequenceCommandKind.Audio:
                SequenceAudio.Play(command.Argument(0));
                End(step);
                return;
            case SequenceCommandKind.AudioWait:
                step.Remaining = SequenceAudio.Play(command.Argument(0));
                if (step.Remaining <= 0) End(step);
                return;
            case SequenceCommandKind.Continue:
                _continueRequested = true;
                End(step);
                return;
            default:
                End(step);
                return;
        }
    }

    private void End(Step step)
    {
        if (!_steps.Remove(step)) return;
        if (!string.IsNullOrEmpty(step.Command.EndMessage)) _messages.Enqueue(step.Command.EndMessage);
    }
}
