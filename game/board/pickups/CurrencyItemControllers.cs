/*
 * Binds the shared collection flow of CurrencyItemController to seven concrete currencies. The
 * base class's Claim reads these properties when a pickup is collected: the credit delegate first,
 * then the name for analytics, then the counter's screen position as the flight's target. Every
 * value that depends on the balance bar is looked up on each read, so nothing here holds on to a
 * bar between scenes.
 */
using System.Numerics;

namespace Brewnix.Gameboard;

// The seven pickups differ only in their currency, their counter and the credit they make.

public class CoinsItemController : CurrencyItemController
{
    public override string CurrencyItemId => "coins";
    protected override string _CurrencyName => "Coins";
    /// <summary>
    /// The zero fallback only covers a missing bar; Claim has already returned in that case, before
    /// it asks for a position.
    /// </summary>
    protected override Vector2 _FlyItemPosition => Balance?.CoinsScreenPosition ?? Vector2.Zero;
    /// <summary>
    /// Yields a delegate bound to the bar present at this read, or null without one. On null, Claim
    /// logs an error and returns before freeing the cell, so the pickup stays on the board.
    /// </summary>
    protected override Action<int>? _StoreAndUpdateCurrencyAction => Balance is { } b ? b.StoreAndUpdateCoins : null;
}

public class EnergyItemController : CurrencyItemController
{
    public override string CurrencyItemId => "energy";
    protected override string _CurrencyName => "Energy";
    protected override Vector2 _FlyItemPosition => Balance?.EnergyScreenPosition ?? Vector2.Zero;
    protected override Action<int>? _StoreAndUpdateCurrencyAction => Balance is { } b ? b.StoreAndUpdateEnergy : null;
}

public class ExperienceItemController : CurrencyItemController
{
    /// <summary>
    /// Seconds of flight for this pickup; through the override below it replaces
    /// _FlyDurationToEndPositionSeconds, so changing that base field has no effect here.
    /// </summary>
    public float _experienceFlyDurationToEndPosition = 0.5f;

    public override string CurrencyItemId => "xp";
    protected override string _CurrencyName => "XP";
    protected override Vector2 _FlyItemPosition => Balance?.LevelScreenPosition ?? Vector2.Zero;
    protected override float _FlyDurationToEndPosition => _experienceFlyDurationToEndPosition;
    /// <summary>
    /// Experience is credited as level progress, and its icon flies to the level display.
    /// </summary>
    protected override Action<int>? _StoreAndUpdateCurrencyAction => Balance is { } b ? b.AddLevelProgress : null;
}

public class GemsItemController : CurrencyItemController
{
    public override string CurrencyItemId => "gems";
    protected override string _CurrencyName => "Gems";
    protected override Vector2 _FlyItemPosition => Balance?.GemsScreenPosition ?? Vector2.Zero;
    protected override Action<int>? _StoreAndUpdateCurrencyAction => Balance is { } b ? b.StoreAndUpdateGems : null;
}

public class ZestcoinItemController : CurrencyItemController
{
    public override string CurrencyItemId => "zestcoin";
    protected override string _CurrencyName => "Zestcoin";
    protected override Vector2 _FlyItemPosition => Balance?.ZestcoinScreenPosition ?? Vector2.Zero;
    protected override Action<int>? _StoreAndUpdateCurrencyAction => Balance is { } b ? b.StoreAndUpdateZestcoin : null;
}

public class ZestgoldItemController : CurrencyItemController
{
    public override string CurrencyItemId => "cash";
    /// <summary>
    /// Differs from the id "cash" above; Claim passes this name to the analytics event.
    /// </summary>
    protected override string _CurrencyName => "Zestgold";
    protected override Vector2 _FlyItemPosition => Balance?.ZestgoldScreenPosition ?? Vector2.Zero;
    protected override Action<int>? _StoreAndUpdateCurrencyAction => Balance is { } b ? b.StoreAndUpdateZestgold : null;
}

public class VipPointsItemController : CurrencyItemController
{
    public override string CurrencyItemId => "vip";
    protected override string _CurrencyName => "VipPoints";
    protected override Vector2 _FlyItemPosition => Balance?.VipScreenPosition ?? Vector2.Zero;
    protected override Action<int>? _StoreAndUpdateCurrencyAction => Balance is { } b ? b.StoreAndUpdateVip : null;
}
