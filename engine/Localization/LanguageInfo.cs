namespace Engine.Localization;

/// <summary>
/// One language of the table: its display name, its code ("en", "de", "pt-BR"), whether players can pick
/// it, and the font files (paths under the assets folder, in order) that supply glyphs the game's main
/// font lacks in that language.
/// </summary>
public sealed record LanguageInfo(string Name, string Code, bool Enabled, IReadOnlyList<string> FallbackFonts);
