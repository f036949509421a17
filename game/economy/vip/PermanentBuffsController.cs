using Engine.Core;

namespace Brewnix.Vip;

/// <summary>
/// Stand-in for the VIP buffs until they are built: always present, with no tier record, no cooldown
/// reduction and no VIP point drops; loading and recalculating do nothing.
/// </summary>
public class PermanentBuffsController
{
    static PermanentBuffsController() => StaticState.OnReset(() => Instance = new PermanentBuffsController());

    public static PermanentBuffsController Instance { get; private set; } = new();

    public VipTierConfig? ChosenVipTierConfig { get; set; }

    public int GeneratorsCooldownReduction { get; set; }

    public bool IsVipPointsGeneratedOnMerge() => false;

    public void LoadState()
    {
    }

    public void RecalculateBuffs()
    {
    }
}
