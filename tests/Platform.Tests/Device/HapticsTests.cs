/*
 * Checks what reaches the player or the log for a haptic preset: a real one leaves a line, None
 * leaves nothing, and a value outside the enum is reported by its number.
 */
using Platform.Device.Haptics;
using TestSupport;

namespace Platform.Tests.Device;

public class HapticsTests
{
    [Fact]
    public void Pulses_are_logged_by_name_and_none_or_unknown_presets_play_nothing()
    {
        using var game = new HeadlessGame();
        var haptics = new LoggedHaptics();
        haptics.Play(HapticPattern.Success);
        haptics.Play(HapticPattern.None);
        // The cast makes a value with no preset name, so the log can show just 42.
        haptics.Play((HapticPattern)42);
        Assert.Equal(["Haptic pulse: Success", "Haptics: unknown preset 42."], game.ConsoleLines.Select(l => l.Text));

        var recording = new RecordingHaptics();
        recording.Play(HapticPattern.None);
        recording.Play(HapticPattern.LightImpact);
        Assert.Equal([HapticPattern.LightImpact], recording.Played);
    }
}
