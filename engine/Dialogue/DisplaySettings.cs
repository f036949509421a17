namespace Engine.Dialogue;

/// <summary>When a line waits for the player: always (a continue button) or never (it moves on when its sequence ends).</summary>
public enum ContinueMode { Always, Never }

/// <summary>How the runner paces and presents lines.</summary>
public sealed class DisplaySettings
{
    /// <summary>The shortest time a line lasts (the floor of <see cref="Sequencer.EndKeyword"/>).</summary>
    public float MinSubtitleSeconds { get; set; } = 2f;

    /// <summary>Reading speed: a line lasts its length divided by this, but at least <see cref="MinSubtitleSeconds"/>.</summary>
    public float SubtitleCharsPerSecond { get; set; } = 30f;

    /// <summary>The sequence of lines that have none; <see cref="Sequencer.DefaultKeyword"/> in a line's sequence stands for it.</summary>
    public string DefaultSequence { get; set; } = "Delay(" + Sequencer.EndKeyword + ")";

    public ContinueMode ContinueButton { get; set; } = ContinueMode.Always;

    /// <summary>Shows a single reply of the player as a choice too (by default it follows like any line).</summary>
    public bool AlwaysShowChoices { get; set; }

    /// <summary>How long a line of <paramref name="text"/> lasts: max(minimum, characters / max(1, characters per second)).</summary>
    public float GetLineSeconds(string text) =>
        MathF.Max(MinSubtitleSeconds, (text?.Length ?? 0) / MathF.Max(1f, SubtitleCharsPerSecond));
}
