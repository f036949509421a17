using Engine.Core;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>A type controller's template: the builder of its scene object, and the kind and micro event type its descriptor names.</summary>
public sealed record MicroEventControllerTemplate(string Name, string Kind, string MicroEventType, Prefab Prefab);
