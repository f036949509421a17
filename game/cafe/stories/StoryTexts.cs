/*
 * Keeps story term keys as compile-time constants, so assemblies using them need rebuilding after
 * changes.
 */
namespace Brewnix.Stories;

/// <summary>The story popup's own terms.</summary>
public static class StoryTexts
{
    public const string Skip = "Story/Skip";
    public const string Next = "Story/Next";
    public const string Price = "Story/Price";
    public const string Continue = "Story/Continue";
}
