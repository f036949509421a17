/*
 * Finds the game state's copyable records by reflection, fills each with generated values, copies
 * it and compares the two. Equal JSON shows that the copy is complete; an empty intersection of
 * the objects reachable from both shows that it is independent. Filler does both halves of the
 * work: Fill builds the source and ReachableObjects walks a finished graph. A new record that
 * implements IDeepCopyable of itself is picked up without a change here.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brewnix.State;
using Engine.Serialization;
using Quorvanta.Save.Runtime;

namespace Game.Tests.State;

/// <summary>
/// Every record the background save copies: a copy of a record with every field filled must write the
/// same JSON and share no list, dictionary or nested record with its source.
/// </summary>
public class DeepCopyTests
{
    public static TheoryData<Type> CopyableRecords()
    {
        var data = new TheoryData<Type>();
        // Sorted by ordinal name so that the cases keep the same order from run to run.
        foreach (var type in typeof(GameState).Assembly.GetTypes()
                     .Where(t => t is { IsClass: true, IsAbstract: false } && CopyInterface(t) != null)
                     .OrderBy(t => t.FullName, StringComparer.Ordinal))
            data.Add(type);
        return data;
    }

    [Theory]
    [MemberData(nameof(CopyableRecords))]
    public void A_deep_copy_is_equal_and_shares_nothing(Type recordType)
    {
        var source = Filler.Fill(recordType, depth: 0)!;

        // The record type is known only at run time, so DeepCopy is looked up on the interface and
        // invoked by reflection.
        var copy = CopyInterface(recordType)!.GetMethod("DeepCopy")!.Invoke(source, null)!;

        Assert.IsType(recordType, copy);
        Assert.Equal(Records.Serialize(source), Records.Serialize(copy));
        // Compared by reference: two separate records with equal content are what a good copy
        // produces and must not count as shared.
        var shared = Filler.ReachableObjects(source).Intersect(Filler.ReachableObjects(copy), ReferenceEqualityComparer.Instance).ToList();
        Assert.True(shared.Count == 0, $"{recordType.Name} copy shares {string.Join(", ", shared.Select(o => o!.GetType().Name))}");
    }

    /// <summary>
    /// Guards against a state field whose type cannot be copied and which the theory above would
    /// therefore pass over silently; ApplicationInfoConfig is the one exemption.
    /// </summary>
    [Fact]
    public void Every_saved_state_record_of_the_game_state_can_be_copied()
    {
        var notCopyable = typeof(GameState).GetFields()
            .Select(f => f.FieldType)
            .Where(t => t != typeof(ApplicationInfoConfig) && CopyInterface(t) == null)
            .ToList();

        Assert.Empty(notCopyable);
    }

    /// <summary>
    /// The type argument must be the type itself. A record that only inherits the interface from
    /// its base is not accepted, as that DeepCopy promises just the base type.
    /// </summary>
    private static Type? CopyInterface(Type type) =>
        type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDeepCopyable<>) && i.GetGenericArguments()[0] == type);

    /// <summary>Fills every public field with a distinct non-default value, nested records included.</summary>
    private static class Filler
    {
        /// <summary>
        /// Shared by all fills and never reset, so numbers and strings differ between fields and a
        /// copy that mixes up two of them changes the JSON.
        /// </summary>
        private static int _counter;

        public static object? Fill(Type type, int depth)
        {
            var n = ++_counter;
            if (type == typeof(string)) return "s" + n;
            if (type == typeof(int)) return n;
            if (type == typeof(long)) return 1_000_000L + n;
            if (type == typeof(float)) return n + 0.5f;
            if (type == typeof(double)) return n + 0.25;
            if (type == typeof(bool)) return true;
            if (type == typeof(DateTime)) return new DateTime(2026, 1, 1).AddMinutes(n);
            // The last value is the highest one, which differs from the default 0 when the enum
            // has a value above it.
            if (type.IsEnum) return Enum.GetValues(type).Cast<object>().Last();
            var nullable = Nullable.GetUnderlyingType(type);
            if (nullable != null) return Fill(nullable, depth);
            // Ends the recursion for records that contain their own type. Simple types have
            // returned above, so they are filled at any depth.
            if (depth > 8) return null;
            if (type.IsArray)
            {
                var array = Array.CreateInstance(type.GetElementType()!, 2);
                for (var i = 0; i < 2; i++) array.SetValue(Fill(type.GetElementType()!, depth + 1), i);
                return array;
            }
            if (type.IsGenericType)
            {
                var definition = type.GetGenericTypeDefinition();
                var args = type.GetGenericArguments();
                if (definition == typeof(List<>) || definition == typeof(HashSet<>))
                {
                    var collection = Activator.CreateInstance(type)!;
                    var add = type.GetMethod("Add")!;
                    // The running counter makes the two elements differ, so a set of strings or
                    // numbers keeps both.
                    for (var i = 0; i < 2; i++) add.Invoke(collection, new[] { Fill(args[0], depth + 1) });
                    return collection;
                }
                if (definition == typeof(Dictionary<,>))
                {
                    var map = (IDictionary)Activator.CreateInstance(type)!;
                    // The key is filled before its value: if the dictionary itself took number 4,
                    // a string-to-int map gets s5 = 6 and s7 = 8.
                    for (var i = 0; i < 2; i++) map[Fill(args[0], depth + 1)!] = Fill(args[1], depth + 1);
                    return map;
                }
            }
            // Also accepts a non-public parameterless constructor; a type without any
            // parameterless one throws here.
            var record = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.IsInitOnly) continue;
                field.SetValue(record, Fill(field.FieldType, depth + 1));
            }
            return record;
        }

        /// <summary>Every mutable object reachable through instance fields (strings are immutable and skipped).</summary>
        public static HashSet<object> ReachableObjects(object root)
        {
            // Reference identity keeps a record with its own Equals from being merged with an
            // equal one.
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            var pending = new Stack<object>();
            pending.Push(root);
            while (pending.Count > 0)
            {
                var current = pending.Pop();
                // Adding to seen doubles as the cycle check: an object met a second time is not
                // walked again.
                if (current is string || current.GetType().IsValueType || !seen.Add(current)) continue;
                if (current is IEnumerable sequence and not string)
                {
                    foreach (var element in sequence)
                    {
                        if (element == null) continue;
                        if (element is DictionaryEntry entry)
                        {
                            if (entry.Value != null) pending.Push(entry.Value);
                            continue;
                        }
                        var elementType = element.GetType();
                        // A generic dictionary enumerates as boxed pairs, which are value types
                        // and would be dropped when popped, so the value is taken out here. Keys
                        // are not followed.
                        if (elementType.IsGenericType && elementType.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
                        {
                            var value = elementType.GetProperty("Value")!.GetValue(element);
                            if (value != null) pending.Push(value);
                            continue;
                        }
                        pending.Push(element);
                    }
                    // The elements are queued already; walking a collection's private fields would
                    // reach library internals such as comparers, which two separate collections
                    // may share.
                    if (current is Array or IDictionary || current.GetType().Namespace?.StartsWith("System", StringComparison.Ordinal) == true) continue;
                }
                if (current.GetType().Namespace?.StartsWith("System", StringComparison.Ordinal) == true) continue;
                // Reflection does not return a base class's private fields from the derived type,
                // so each level is asked for the fields it declares itself.
                for (var type = current.GetType(); type != null && type != typeof(object); type = type.BaseType)
                {
                    foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                    {
                        if (field.GetCustomAttribute<CompilerGeneratedAttribute>() != null) continue;
                        var value = field.GetValue(current);
                        if (value != null) pending.Push(value);
                    }
                }
            }
            // The result holds only what hangs below the root, not the root itself.
            seen.Remove(root);
            return seen;
        }
    }
}
