/*
 * Gives the monthly pass's texts their lookup keys as compile-time constants; each value is a key
 * into the localisation data, not display text, so changing one here means changing its entry
 * there too.
 */
namespace Brewnix.VeradezOdoz;

/// <summary>The localisation terms of the monthly pass (texts in assets/localization/pass.en.json).</summary>
public static class VeradezOdozTerms
{
    public const string Title = "BRNX/Pass/Title";
    public const string ButtonCaption = "BRNX/Pass/ButtonCaption";
    /// <summary>
    /// Free and Paid are spelled like the reward type's members but are separate strings, so
    /// renaming an enum member leaves these keys unchanged.
    /// </summary>
    public const string Free = "BRNX/Pass/Free";
    public const string Paid = "BRNX/Pass/Paid";
    public const string Claim = "BRNX/Pass/Claim";
    public const string NextLevel = "BRNX/Pass/NextLevel";
    public const string Unlock = "BRNX/Pass/Unlock";
    public const string Buy = "BRNX/Pass/Buy";
    public const string TimeLeft = "BRNX/Pass/TimeLeft";
    /// <summary>
    /// The perk keys carry an extra "Perks" segment, so the constant's name alone doesn't give the
    /// path.
    /// </summary>
    public const string PerkTrack = "BRNX/Pass/Perks/Track";
    public const string PerkEnergy = "BRNX/Pass/Perks/Energy";
    public const string PerkCooldown = "BRNX/Pass/Perks/Cooldown";
    public const string LastMonthTitle = "BRNX/Pass/LastMonth/Title";
    public const string InfoTitle = "BRNX/Pass/Info/Title";
    public const string InfoPoints = "BRNX/Pass/Info/Points";
    public const string InfoTracks = "BRNX/Pass/Info/Tracks";
    public const string InfoMonths = "BRNX/Pass/Info/Months";
    public const string InfoGetPass = "BRNX/Pass/Info/GetPass";
}
