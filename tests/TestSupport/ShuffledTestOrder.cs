using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>
/// Runs the test classes, and the tests of each class, in a seeded random order when
/// <see cref="SeedVariable"/> holds a seed (the seed is printed; the same seed repeats the order), so a test
/// that passes only after another, or fails only after one, shows. Without it the order is xunit's own.
/// Wired by an assembly attribute in each test project.
/// </summary>
public sealed class ShuffledTestOrder : ITestCollectionOrderer, ITestCaseOrderer
{
    public const string SeedVariable = "BREWNIX_TEST_ORDER_SEED";

    private readonly IMessageSink _diagnostics;
    private readonly DefaultTestCaseOrderer _default;

    public ShuffledTestOrder(IMessageSink diagnosticMessageSink)
    {
        _diagnostics = diagnosticMessageSink;
        _default = new DefaultTestCaseOrderer(diagnosticMessageSink);
    }

    /// <summary>The seed set for this run, or none.</summary>
    public static int? Seed =>
        int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out var seed) ? seed : null;

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        if (Seed is not { } seed) return testCollections;
        var ordered = testCollections.OrderBy(c => c.DisplayName, StringComparer.Ordinal).ToList();
        Shuffle(ordered, new Random(seed));
        _diagnostics.OnMessage(new DiagnosticMessage($"Test classes and their tests in a random order: {SeedVariable}={seed} repeats it."));
        return ordered;
    }

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
    {
        var ordered = _default.OrderTestCases(testCases).ToList();
        if (Seed is not { } seed || ordered.Count == 0) return ordered;
        // Each class draws from its own generator, so its order does not depend on the classes before it.
        var cls = ordered[0].TestMethod.TestClass.Class.Name;
        Shuffle(ordered, new Random(unchecked(seed * 397) ^ StableHash(cls)));
        return ordered;
    }

    private static void Shuffle<T>(IList<T> list, Random random)
    {
        for (var n = list.Count - 1; n > 0; n--)
        {
            var k = random.Next(n + 1);
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    // string.GetHashCode differs from process to process; this does not.
    private static int StableHash(string text)
    {
        var hash = 17;
        foreach (var c in text) hash = unchecked(hash * 31 + c);
        return hash;
    }
}
