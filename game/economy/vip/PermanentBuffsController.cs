using Engine.Core;

namespace Brewnix.Vip;

/// <summary>
/// Stand-in for the VIP buffs until they are built: always present; loading and recalculating do nothing.
/// </summary>
public class PermanentBuffsController
{
    static PermanentBuffsController() => StaticState.OnReset(() => Instance = new PermanentBuffsController());

    public static PermanentBuffsController Instance { get; private set; } = new();

    public void LoadState()
    {
    }

    public void RecalculateBuffs()
    {
    }
}
