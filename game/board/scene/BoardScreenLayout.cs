namespace Brewnix.Gameboard;

/// <summary>
/// Where the selected-item panel sits on the portrait screen (1080 × 1920 reference units): just above the
/// bottom bar, over the lowest strip of the board's band.
/// </summary>
public static class BoardScreenLayout
{
    /// <summary>The bottom bar's height (its builder's).</summary>
    public const float BottomBarHeight = Brewnix.Shell.BottomBarBuilder.Height;

    public const float PanelHeight = 136f;
    public const float PanelGap = 4f;

    /// <summary>Distance of the panel's bottom edge from the bottom of the screen.</summary>
    public const float PanelBottom = BottomBarHeight + PanelGap;
}
