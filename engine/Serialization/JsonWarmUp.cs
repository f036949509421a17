using System.Collections.Concurrent;
using System.Text.Json.Serialization.Metadata;
using System.Text.Json;
using Engine.Async;
using Engine.Core;

namespace Engine.Serialization;

/// <summary>
/// Builds the serializer's metadata for types that will be read soon, on pool threads, so that the main
/// thread's first read of each finds it made. The first read of a type otherwise spends most of its time
/// there (reflection over its members and theirs, for each options object), which at start-up adds up to
/// a few hundred milliseconds of one thread. The options cache what is built and are safe to share between
/// threads, so a read that comes before the warm-up reached its type simply builds it itself.
/// </summary>
public static class JsonWarmUp
{
    /// <summary>
    /// Starts building the metadata of <paramref name="types"/> for <paramref name="options"/>, split over up
    /// to <paramref name="workers"/> pool threads; the task ends when all are built. A type the serializer
    /// refuses is passed over here: the read that needs it reports it. The options must be read-only
    /// (<see cref="JsonSerializerOptions.MakeReadOnly()"/>), as the shared ones are.
    /// </summary>
    public static Task Start(JsonSerializerOptions options, IReadOnlyList<Type> types, int workers = 4)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(types);
        // Options that can still change keep nothing they build, so warming them would be lost work.
        if (!options.IsReadOnly) throw new ArgumentException("Only read-only options keep the metadata built for them.", nameof(options));
        if (types.Count == 0) return Task.CompletedTask;
        workers = Math.Clamp(workers, 1, types.Count);
        var seen = new ConcurrentDictionary<Type, bool>();
        var tasks = new Task[workers];
        for (var w = 0; w < workers; w++)
        {
            var first = w;
            // Every worker takes every workers-th type, so the costly ones at the head of a list spread out.
            tasks[w] = WorkerTasks.Run(() =>
            {
                for (var i = first; i < types.Count; i += workers) Build(options, types[i], seen);
            });
        }
        return Task.WhenAll(tasks);
    }

    // The type and, as the serializer makes a collection's element and a member's metadata only when first
    // read, everything it reaches through its members, elements and keys.
    private static void Build(JsonSerializerOptions options, Type root, ConcurrentDictionary<Type, bool> seen)
    {
        var pending = new Stack<Type>();
        pending.Push(root);
        while (pending.TryPop(out var type))
        {
            if (!seen.TryAdd(type, true)) continue;
            JsonTypeInfo info;
            try
            {
                info = options.GetTypeInfo(type);
            }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
            {
                EngineConsole.Log($"JSON warm-up passed over {type.FullName}: {e.Message}");
                continue;
            }
            if (info.ElementType is { } element) pending.Push(element);
            if (info.KeyType is { } key) pending.Push(key);
            foreach (var property in info.Properties) pending.Push(property.PropertyType);
        }
    }
}
