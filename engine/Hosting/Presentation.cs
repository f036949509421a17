using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>Adds the engine's presentation systems to a host: input, physics, UI layout and drawing.</summary>
public static class Presentation
{
    /// <summary>Adds what is missing; returns the input system (its device is headless until a window replaces it).</summary>
    public static InputSystem Install(GameHost host, IInputDevice? device = null)
    {
        var input = host.GetSystem<InputSystem>() ?? host.AddSystem(new InputSystem(device));
        if (device != null) input.Device = device;
        if (host.GetSystem<PhysicsSystem>() == null) host.AddSystem(new PhysicsSystem());
        if (host.GetSystem<UiSystem>() == null) host.AddSystem(new UiSystem());
        if (host.GetSystem<RenderSystem>() == null) host.AddSystem(new RenderSystem());
        return input;
    }
}
