/*
 * Checks that JsonWarmUp.Start builds serializer metadata ahead of use, judged by how often the
 * options' resolver is asked for each type. The first test warms up a nested type, a type the
 * serializer refuses and a plain one, then reads JSON through the same options and compares the
 * counts before and after. The second covers an empty list of types.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Engine.Serialization;

namespace Engine.Tests.Serialization;

public sealed class JsonWarmUpTests
{
    public sealed class Dish { public string Name = ""; public int Price; }
    public sealed class Menu { public List<Dish> Dishes = new(); public string Title = ""; }
    public sealed class Order { public int Table; }
    // Two members under one JSON name: the serializer refuses the type.
    public sealed class Clash { public int A; [JsonPropertyName("A")] public int B; }

    private sealed class CountingResolver : IJsonTypeInfoResolver
    {
        private readonly DefaultJsonTypeInfoResolver _inner = new();
        /// <summary>
        /// Concurrent because the warm-up runs with two workers, which may ask for metadata at the
        /// same time.
        /// </summary>
        public readonly ConcurrentDictionary<Type, int> Calls = new();

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            Calls.AddOrUpdate(type, 1, (_, n) => n + 1);
            return _inner.GetTypeInfo(type, options);
        }
    }

    [Fact]
    public async Task A_later_read_uses_the_metadata_built_ahead_for_the_type_and_its_members_and_a_refused_type_stops_nothing()
    {
        var resolver = new CountingResolver();
        // The sample types hold their data in public fields, so without IncludeFields Dish would
        // not be reached through Menu and the read below would leave the names empty.
        var options = new JsonSerializerOptions { IncludeFields = true, TypeInfoResolver = resolver };
        Assert.Throws<ArgumentException>(() => { _ = JsonWarmUp.Start(options, [typeof(Menu)]); }); // it would keep nothing
        // Start threw on the options while they could still change, so they are locked before the
        // real call.
        options.MakeReadOnly();

        await JsonWarmUp.Start(options, [typeof(Menu), typeof(Clash), typeof(Order)], workers: 2);

        Assert.True(resolver.Calls.ContainsKey(typeof(Menu)));
        Assert.True(resolver.Calls.ContainsKey(typeof(Dish)), "the members' types are built with their owner");
        Assert.True(resolver.Calls.ContainsKey(typeof(Order)), "a refused type does not stop the rest");
        // A copy, since the resolver keeps counting: if the read below asked again for Menu or
        // Dish, its count would exceed the one held here.
        var before = new Dictionary<Type, int>(resolver.Calls);

        var menu = JsonSerializer.Deserialize<Menu>("""{"Title":"Brunch","Dishes":[{"Name":"Toast","Price":4}]}""", options)!;

        Assert.Equal("Toast", menu.Dishes.Single().Name);
        Assert.Equal(before[typeof(Menu)], resolver.Calls[typeof(Menu)]);
        Assert.Equal(before[typeof(Dish)], resolver.Calls[typeof(Dish)]);
        // The refused type still fails where it is read, as it would have without the warm-up.
        Assert.Throws<InvalidOperationException>(() => JsonSerializer.Deserialize<Clash>("{}", options));
    }

    [Fact]
    public async Task No_types_is_a_finished_warm_up()
    {
        var warmUp = JsonWarmUp.Start(JsonOptions.Default, []);
        // Checked before the await, which would hide a task that was still running.
        Assert.True(warmUp.IsCompletedSuccessfully);
        await warmUp;
    }
}
