/*
 * Resolves a method name by reflection on the target's runtime type, then invokes it, reporting
 * whether a method was found.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Calls a parameterless method by name, caching the lookup per type.</summary>
internal static class MessageInvoker
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static bool TryInvoke(object target, string methodName)
    {
        var method = Cache.GetOrAdd((target.GetType(), methodName), static key =>
        {
            // Climbs the base types one by one, since a single lookup on the derived type would
            // miss private base methods; the most derived match wins.
            for (var type = key.Item1; type != null; type = type.BaseType)
            {
                var m = type.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null) return m;
            }
            // The miss is cached as well, so later calls skip the search.
            return null;
        });
        if (method == null) return false;
        try
        {
            method.Invoke(target, null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection wraps what the method threw; the inner exception is logged and the caller
            // still gets true.
            EngineConsole.LogException(e.InnerException);
        }
        return true;
    }
}
