namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>The action categories the game reports; the game supplies the concrete asset.</summary>
public abstract class ValidActionCategoriesDataAsset
{
    public abstract IReadOnlyList<string> ValidActionCategories { get; }
}

/// <summary>Membership in a set of action categories, compared exactly (case-sensitive).</summary>
public sealed class ActionCategoryValidator(IEnumerable<string?> validCategories)
{
    private readonly HashSet<string> _validCategories = new(validCategories.OfType<string>(), StringComparer.Ordinal);

    public bool IsValidCategory(string? category) => category != null && _validCategories.Contains(category);
}
