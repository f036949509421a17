using Engine.Core;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>The type-controller templates of the resources folder "MicroEvents/Controllers", loaded on first use and kept for the run.</summary>
public static class ResourcesMicroEventsDataLoader
{
    private const string _MICRO_EVENTS_RESOURCE_PATH = "MicroEvents";
    private const string _MICRO_EVENT_CONTROLLERS_RESOURCE_PATH = _MICRO_EVENTS_RESOURCE_PATH + "/Controllers";

    private static List<MicroEventControllerTemplate>? _microEventControllers;

    static ResourcesMicroEventsDataLoader() => StaticState.OnReset(() => _microEventControllers = null);

    public static List<MicroEventControllerTemplate> LoadMicroEventControllers() =>
        _microEventControllers ??= MicroEventControllerKinds.LoadTemplates(_MICRO_EVENT_CONTROLLERS_RESOURCE_PATH);

    /// <summary>
    /// For the designers' tools: each template built under one switched-off holder object (so nothing wakes or
    /// registers) and its <see cref="IMicroEventController"/> component; a template without one is left out with
    /// an Error. The caller destroys the holder (the components' parent) when done.
    /// </summary>
    public static List<IMicroEventController> GetMicroEventControllersFromSceneObjects(IEnumerable<MicroEventControllerTemplate> microEventControllers)
    {
        ArgumentNullException.ThrowIfNull(microEventControllers);
        var holder = new SceneObject("MicroEventControllerTemplates");
        holder.SetActive(false);
        var controllers = new List<IMicroEventController>();
        foreach (var template in microEventControllers)
        {
            var instance = SceneObject.Instantiate(template.Prefab, holder);
            if (instance.GetComponent<IMicroEventController>() is { } controller) controllers.Add(controller);
            else Logger.Log("SceneObject " + template.Name + " does not have a component that implements IMicroEventController.", LogLevel.Error);
        }
        return controllers;
    }
}
