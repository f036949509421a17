namespace Brewnix.Shell;

/// <summary>The term keys of the start-up screens and shell popups (texts in "shell.en.json").</summary>
public static class ShellTerms
{
    public const string PreloaderTagline = "BRNX/Preloader/Tagline";
    public const string PreloaderLoading = "BRNX/Preloader/Loading";

    public const string TermsTitle = "BRNX/Terms/Title";
    public const string TermsBody = "BRNX/Terms/Body";
    public const string TermsOfService = "BRNX/Terms/TermsOfService";
    public const string PrivacyPolicy = "BRNX/Terms/PrivacyPolicy";
    public const string TermsAccept = "BRNX/Terms/Accept";

    public const string UpdateAppTitle = "BRNX/UpdateApp/Title";
    public const string UpdateAppBody = "BRNX/UpdateApp/Body";
    public const string UpdateAppUpdate = "BRNX/UpdateApp/Update";
}

/// <summary>The game's web pages that the shell opens.</summary>
public static class BrewnixLinks
{
    public const string TermsOfService = "https://brewnix.example/terms";
    public const string PrivacyPolicy = "https://brewnix.example/privacy";

    /// <summary>The game's page in the store, opened by the update popup.</summary>
    public const string StorePage = "https://brewnix.example/store";
}
