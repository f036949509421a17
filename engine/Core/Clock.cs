namespace Engine.Core;

/// <summary>
/// The wall clock of the game. Everything that needs the local or UTC date and time reads it here,
/// so tests can move the calendar with a fake <see cref="TimeProvider"/>.
/// </summary>
public static class Clock
{
    private static TimeProvider _provider = TimeProvider.System;

    static Clock() => StaticState.OnReset(() => _provider = TimeProvider.System);

    public static TimeProvider Provider
    {
        get => _provider;
        set => _provider = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static DateTime UtcNow => _provider.GetUtcNow().UtcDateTime;

    public static DateTime LocalNow => _provider.GetLocalNow().DateTime;

    public static DateTimeOffset UtcNowOffset => _provider.GetUtcNow();
}
