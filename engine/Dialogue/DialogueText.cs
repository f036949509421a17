using Engine.Localization;

namespace Engine.Dialogue;

/// <summary>How the database turns a (term, text) pair into what a view shows.</summary>
internal static class DialogueText
{
    /// <summary>
    /// The term's translation when the term table knows the term; otherwise the literal text; and when
    /// there is no literal text either, the term itself (reported as missing by the table).
    /// </summary>
    public static string Localize(string? term, string? text)
    {
        text ??= "";
        if (string.IsNullOrEmpty(term)) return text;
        if (LocalizationManager.HasTerm(term) || text.Length == 0) return LocalizationManager.GetTranslation(term);
        return text;
    }
}
