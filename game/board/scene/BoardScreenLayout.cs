namespace Brewnix.Gameboard;

/// <summary>
/// The bands of the portrait screen (1080 × 1920 reference units, from the top): the top bar, the orders
/// line, the board, the selected-item panel and the bottom bar. The board is scaled to fit its band.
/// </summary>
public static class BoardScreenLayout
{
    public const float ReferenceHeight = 1920f;
    public const float TopBarHeight = 280f;
    public const float OrdersLineHeight = 240f;
    public const float BottomBarHeight = 176f;
    public const float PanelHeight = 172f;
    public const float PanelGap = 8f;

    /// <summary>The board's scale: its frame, 13 units tall at scale 1, fills the band between the orders line and the panel.</summary>
    public const float BoardScale = 0.8f;

    /// <summary>World height of the board's centre (100 reference units per world unit, 0 at the middle of the screen).</summary>
    public const float BoardCenterY = (ReferenceHeight * 0.5f - (TopBarHeight + OrdersLineHeight + (ReferenceHeight - TopBarHeight - OrdersLineHeight - PanelHeight - PanelGap - BottomBarHeight) * 0.5f)) / 100f;

    /// <summary>Distance of the panel's bottom edge from the bottom of the screen.</summary>
    public const float PanelBottom = BottomBarHeight + PanelGap;
}
