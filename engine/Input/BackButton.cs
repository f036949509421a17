using Engine.Core;

namespace Engine.Input;

/// <summary>
/// The phone's back button (Escape on the desktop). Whatever lies on top hears it first: handlers are asked
/// from the highest order down (the newest first among equal orders) until one takes the press, so a dialog
/// over a popup closes the dialog alone, and a screen's own way back is asked only when nothing above it
/// answers.
/// </summary>
public static class BackButton
{
    /// <summary>The order of a screen's own way back (a scene's leave button): below everything drawn over the screen.</summary>
    public const int ScreenOrder = 0;

    private static readonly List<Registration> Handlers = new();
    private static long _registered;

    static BackButton() => StaticState.OnReset(() =>
    {
        Handlers.Clear();
        _registered = 0;
    });

    /// <summary>
    /// Adds a handler at <paramref name="order"/> (higher is nearer the top) until the returned registration is
    /// disposed. The handler answers whether it took the press.
    /// </summary>
    public static IDisposable Register(int order, Func<bool> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var registration = new Registration(order, ++_registered, handler);
        var index = Handlers.FindIndex(r => r.Order < order || (r.Order == order && r.Sequence < registration.Sequence));
        Handlers.Insert(index < 0 ? Handlers.Count : index, registration);
        return registration;
    }

    /// <summary>One press: the first handler from the top that takes it; false when none did.</summary>
    public static bool Press()
    {
        // Handlers may close what they belong to (and unregister) while the press is handled.
        foreach (var registration in Handlers.ToArray())
        {
            if (registration.Removed) continue;
            try
            {
                if (registration.Handler()) return true;
            }
            catch (Exception e)
            {
                EngineConsole.LogException(e);
            }
        }
        return false;
    }

    private sealed class Registration(int order, long sequence, Func<bool> handler) : IDisposable
    {
        public int Order { get; } = order;
        public long Sequence { get; } = sequence;
        public Func<bool> Handler { get; } = handler;
        public bool Removed { get; private set; }

        public void Dispose()
        {
            Removed = true;
            Handlers.Remove(this);
        }
    }
}
