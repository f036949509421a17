namespace Brewnix.GeneratorsUp;

/// <summary>The localisation terms of generators-up (texts in assets/localization/genup.en.json).</summary>
public static class GeneratorsUpTerms
{
    /// <summary>The ribbon on a generator experience icon.</summary>
    public const string XpBadge = "BRNX/GeneratorsUp/XpBadge";

    /// <summary>The level-up popup's headline.</summary>
    public const string LevelUpTitle = "BRNX/GeneratorsUp/LevelUpTitle";

    /// <summary>The caption over the new generator's products.</summary>
    public const string Produces = "BRNX/GeneratorsUp/Produces";

    /// <summary>The banner on a product the old level did not make.</summary>
    public const string NewProduct = "BRNX/GeneratorsUp/NewProduct";

    public const string TapToContinue = "BRNX/GeneratorsUp/TapToContinue";
}
