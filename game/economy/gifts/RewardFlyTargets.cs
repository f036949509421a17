using Engine.Async;
using System.Numerics;
using Brewnix.Economy;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Gifts;

/// <summary>Where a claimed reward flies: the counter of its currency, else the gift button (board items).</summary>
public static class RewardFlyTargets
{
    /// <summary>
    /// The screen position of the counter of <paramref name="itemId"/>; any other id goes to the gift
    /// button's target when there is a gift button, else to the level counter.
    /// </summary>
    public static Vector2 GetScreenPositionTarget(string? itemId)
    {
        var bar = BalanceControllerScript.Instance;
        switch (itemId)
        {
            case "energy": return bar?.EnergyScreenPosition ?? Vector2.Zero;
            case "xp": return bar?.LevelScreenPosition ?? Vector2.Zero;
            case "zestcoin": return bar?.ZestcoinScreenPosition ?? Vector2.Zero;
            case "vip": return bar?.VipScreenPosition ?? Vector2.Zero;
            case "gems": return bar?.GemsScreenPosition ?? Vector2.Zero;
            case "coins": return bar?.CoinsScreenPosition ?? Vector2.Zero;
            case "cash": return bar?.ZestgoldScreenPosition ?? Vector2.Zero;
        }
        if (GiftsControllerScript.Instance is { } gifts) return gifts.GiftsFlyItemTargetTransformPositionScreenSpace;
        return bar?.LevelScreenPosition ?? Vector2.Zero;
    }

    /// <summary>
    /// Flies a view's icon to its target on the balance bar's screen canvas, or on the view's root canvas
    /// when there is no balance bar.
    /// </summary>
    public static Engine.Tweening.Sequence AnimateClaimed(InventoryItemAndQuantityViewBase view, bool withAudio, out FlyItemView? flyItemView)
    {
        ArgumentNullException.ThrowIfNull(view);
        var canvas = BalanceControllerScript.Instance?.ScreenSpaceUiCanvas ?? RootCanvasOf(view.SceneObject);
        return view.AnimateClaimed(new ClaimAnimationArgs(withAudio, canvas, GetScreenPositionTarget(view.ItemId)), out flyItemView);
    }

    /// <summary>Flies every reward view to its counter at the same time, each with its sound; done when all have landed.</summary>
    public static Task FlyAll(IEnumerable<InventoryItemAndQuantityViewBase> views)
    {
        var flights = new List<Task>();
        foreach (var view in views)
            if (!view.IsDestroyed) flights.Add(AnimateClaimed(view, true, out _).AsTask(cancelOnKill: false));
        return Frames.WhenAll(flights);
    }

    private static Canvas? RootCanvasOf(SceneObject obj)
    {
        Canvas? root = null;
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } canvas) root = canvas;
        return root;
    }
}
