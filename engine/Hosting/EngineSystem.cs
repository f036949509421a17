using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// A piece of the engine that takes part in the frame: input, tweens, physics, layout and drawing.
/// Systems run in the order they were added to the host, at the points of the frame their hooks name.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Reads the device (window backends only).</summary>
    protected internal virtual void PollInput() { }

    /// <summary>Delivers pointer and key events to the scene.</summary>
    protected internal virtual void DispatchInput() { }

    /// <summary>After the components' Update and the frame waits: tweens.</summary>
    protected internal virtual void PostUpdate() { }

    /// <summary>After tweens: collisions and triggers of what moved this frame.</summary>
    protected internal virtual void Physics() { }

    /// <summary>After destruction, every frame (headless too): layout and measuring.</summary>
    protected internal virtual void Layout() { }

    /// <summary>Draws (windowed only).</summary>
    protected internal virtual void Draw(IRenderer renderer) { }

    /// <summary>The host is closing.</summary>
    protected internal virtual void Shutdown() { }
}
