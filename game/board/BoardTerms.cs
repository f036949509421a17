/*
 * Holds only compile-time string keys, grouped by nested class, each value spelled BRNX/, the
 * class name, a slash and the constant's name, so Storage.Title is "BRNX/Storage/Title". The
 * compiler cannot check a key against the localisation table, so change the two together.
 */
namespace Brewnix.Gameboard;

/// <summary>The localisation terms of the board's storage, cascades, skips, item panel and item info (assets/localization/board.en.json).</summary>
public static class BoardTerms
{
    public static class Cascade
    {
        public const string ConsecutiveMerges = "BRNX/Cascade/ConsecutiveMerges";
        public const string Tooltip = "BRNX/Cascade/Tooltip";
    }

    public static class Storage
    {
        public const string Title = "BRNX/Storage/Title";
        public const string Hint = "BRNX/Storage/Hint";
        public const string BuySlot = "BRNX/Storage/BuySlot";
        public const string Button = "BRNX/Storage/Button";
    }

    /// <summary>
    /// Both headers have their own key, while the ad label has a single one here.
    /// </summary>
    public static class Skip
    {
        public const string BubbleHeader = "BRNX/Skip/BubbleHeader";
        public const string GeneratorHeader = "BRNX/Skip/GeneratorHeader";
        public const string WatchAd = "BRNX/Skip/WatchAd";
    }

    public static class Panel
    {
        public const string Sell = "BRNX/Panel/Sell";
        public const string Delete = "BRNX/Panel/Delete";
        public const string Undo = "BRNX/Panel/Undo";
        public const string Open = "BRNX/Panel/Open";
        public const string Unlock = "BRNX/Panel/Unlock";
        /// <summary>
        /// Inside Panel the bare name Skip means this string; the sibling class needs
        /// BoardTerms.Skip.
        /// </summary>
        public const string Skip = "BRNX/Panel/Skip";
        public const string Get = "BRNX/Panel/Get";
        /// <summary>
        /// A separate key from Skip.WatchAd, so changing one text leaves the other alone.
        /// </summary>
        public const string SkipWithAd = "BRNX/Panel/SkipWithAd";
        public const string GetWithAd = "BRNX/Panel/GetWithAd";
        public const string Empty = "BRNX/Panel/Empty";
    }

    public static class Info
    {
        public const string MergeLine = "BRNX/Info/MergeLine";
        /// <summary>
        /// Differs from ProducedBy only in its ending, and a mix-up would still compile.
        /// </summary>
        public const string Produces = "BRNX/Info/Produces";
        public const string ProducedBy = "BRNX/Info/ProducedBy";
        public const string ShowGenerators = "BRNX/Info/ShowGenerators";
    }
}
