/*
 * Walks the nested types of the key and accessor classes by reflection, so a newly added term is
 * tested without editing a list. One test ties each key constant to its category and name and to
 * an English text; the other reads each accessor and compares it with a direct lookup.
 */
using System.Reflection;
using Engine.Localization;
using Framework.Tests.Support;
using Quorvanta.Localization.Runtime;

namespace Framework.Tests.localization;

/// <summary>The baked keys against the English table shipped in assets/localization.</summary>
public sealed class BakedTermsTests : HeadlessFrameworkTest
{
    /// <summary>
    /// The nested type gives the category and the field name the term. Fields must be string
    /// constants, since reading a raw constant value fails on others.
    /// </summary>
    private static IEnumerable<(string Category, string Term, string Key)> Keys() =>
        typeof(BrnxTermKeys).GetNestedTypes()
            .SelectMany(c => c.GetFields().Select(f => (c.Name, f.Name, (string)f.GetRawConstantValue()!)));

    public static TheoryData<string, string> Accessors()
    {
        var data = new TheoryData<string, string>();
        foreach (var category in typeof(BrnxTerms).GetNestedTypes())
            foreach (var accessor in category.GetProperties(BindingFlags.Public | BindingFlags.Static))
                data.Add(category.Name, accessor.Name);
        return data;
    }

    [Fact]
    public void Every_key_is_brnx_category_term_and_has_an_english_text()
    {
        var keys = Keys().ToList();

        // Assert.All passes on an empty list, so this lower bound catches reflection that finds
        // too little.
        Assert.True(keys.Count >= 56);
        Assert.All(keys, k =>
        {
            Assert.Equal("BRNX/" + k.Category + "/" + k.Term, k.Key);
            Assert.True(LocalizationManager.TryGetTranslation(k.Key, out var text, "en") && text.Length > 0, k.Key + " has no English text");
        });
    }

    [Theory]
    [MemberData(nameof(Accessors))]
    public void Each_accessor_reads_its_own_term_unformatted(string category, string term)
    {
        var accessor = typeof(BrnxTerms).GetNestedType(category)!.GetProperty(term)!;

        var text = (string)accessor.GetValue(null)!;

        Assert.Equal(LocalizationManager.GetTranslation("BRNX/" + category + "/" + term), text);
        // Without this, an accessor and a lookup that both returned the bare key would still count
        // as equal.
        Assert.NotEqual("BRNX/" + category + "/" + term, text);
    }
}
