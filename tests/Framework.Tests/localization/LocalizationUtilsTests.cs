/*
 * Exercises formatting of localized text when a translation does not fit the arguments. The
 * constructor lists English first and makes German current, so English serves as the fallback.
 * Each term breaks at a different point: Fine formats in German, Left needs English, and Both
 * fails in the two languages.
 */
using Engine.Localization;
using Framework.Tests.Support;
using Quorvanta.Localization.Runtime;

namespace Framework.Tests.localization;

public sealed class LocalizationUtilsTests : HeadlessFrameworkTest
{
    public LocalizationUtilsTests()
    {
        LocalizationManager.Source = new LanguageSource()
            .AddLanguage("English", "en", new Dictionary<string, string>
            {
                ["Shop/Left"] = "{0} left",
                ["Shop/Both"] = "Only {1} here",
                ["Shop/Fine"] = "{0} of {1}",
            })
            .AddLanguage("German", "de", new Dictionary<string, string>
            {
                ["Shop/Left"] = "Noch {0} von {1}",
                ["Shop/Both"] = "Kaputt {",
                ["Shop/Fine"] = "{0} von {1}",
            });
        LocalizationManager.CurrentLanguage = "German";
    }

    [Fact]
    public void A_fitting_translation_is_formatted_in_the_current_language()
    {
        Assert.Equal("3 von 5", LocalizationUtils.SafeLocalizeAndFormat("Shop/Fine", 3, 5));
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void A_translation_that_wants_more_arguments_falls_back_to_the_first_language_and_is_reported_once()
    {
        // German asks for {1} but gets one argument, so formatting fails and English "{0} left"
        // gives "7 left".
        var first = LocalizationUtils.SafeLocalizeAndFormat("Shop/Left", 7);
        var again = LocalizationUtils.SafeLocalizeAndFormat("Shop/Left", 7);

        Assert.Equal("7 left", first);
        Assert.Equal("7 left", again);
        // Both calls fall back, yet one error and one exception are logged, so a repeat of the
        // same failure stays quiet.
        Assert.Equal(["Failed to format localized term 'Shop/Left' for language 'German' with formatting args: 7"], Log.At(LogLevel.Error));
        Assert.IsType<FormatException>(Assert.Single(Log.Exceptions));
    }

    [Fact]
    public void When_the_first_language_does_not_fit_either_its_text_is_returned_unformatted()
    {
        // German has an unclosed brace, and English wants {1} with just argument 0 present, so the
        // English text comes back with its placeholder intact.
        Assert.Equal("Only {1} here", LocalizationUtils.SafeLocalizeAndFormat("Shop/Both", "x"));
        Assert.Single(Logged(LogLevel.Error, "'Shop/Both' for language 'German' with formatting args: x"));
    }

    [Fact]
    public void Failures_other_than_a_bad_format_reach_the_caller()
    {
        // The null is passed as the argument array itself, which raises a different exception from
        // a format error and is not absorbed by the fallback.
        Assert.Throws<ArgumentNullException>(() => LocalizationUtils.SafeLocalizeAndFormat("Shop/Fine", null!));
    }
}
