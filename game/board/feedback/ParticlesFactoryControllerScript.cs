using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tweening;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Gameboard;

/// <summary>
/// Creates the board's particle effects on items and cells. Every timed effect carries its own lifetime
/// and removes itself when it ends; the tween kept as the item's shine only animates it, so killing that
/// tween (a drag, the item leaving the board) never leaves an effect behind.
/// </summary>
public class ParticlesFactoryControllerScript : SingleInstanceBehaviour<ParticlesFactoryControllerScript>
{
    public const float ShortEffectSeconds = 3f;
    public const float ReturnFromStorageSeconds = 5.9f;

    public Prefab itemReturnFromStorage = BoardEffects.ItemReturnFromStorage;
    public Prefab itemDestroy = BoardEffects.ItemDestroy;
    public Prefab timeSkipper = BoardEffects.TimeSkipper;
    public Prefab itemCreated = BoardEffects.ItemCreated;
    public Prefab itemMerged = BoardEffects.ItemMerged;
    public Prefab itemMaxLevel = BoardEffects.ItemMaxLevel;

    /// <summary>Sparkles on an item back from storage: after 3 s they pulse, shrink away and are gone at 5.9 s.</summary>
    public ParticleEmitter? AddItemReturnFromStorage(GameboardItemComponent item)
    {
        if (!SceneObject.IsAlive(item.particlesHolder)) return null;
        var effect = BoardEffects.Create(itemReturnFromStorage, item.particlesHolder);
        var t = effect.Transform;
        BoardEffectLifetime.Attach(effect.SceneObject, ReturnFromStorageSeconds);
        SetShine(item, Tween.Sequence()
            .AppendInterval(3f)
            .Append(t.DoScale(0.82f, 0.4f))
            .Append(t.DoScale(1.1f, 0.3f))
            .Append(t.DoScale(0.8f, 0.4f))
            .Append(t.DoScale(1.1f, 0.3f))
            .Append(t.DoScale(0f, 0.5f))
            .SetLink(effect.SceneObject));
        return effect;
    }

    /// <summary>A puff on the item's cell (unblocked, unlocked, removed), gone after 3 s.</summary>
    public ParticleEmitter? AddItemDestroy(GameboardItemComponent item)
    {
        var cell = item.holderController;
        var parent = cell != null && !cell.IsDestroyed ? cell.SceneObject : item.SceneObject.Parent;
        if (parent == null) return null;
        return AddTimed(item, itemDestroy, parent);
    }

    /// <summary>The time-skip swirl over an item, gone after 3 s.</summary>
    public ParticleEmitter? AddTimeSkipper(GameboardItemComponent item) =>
        SceneObject.IsAlive(item.particlesOverHolder) ? AddTimed(item, timeSkipper, item.particlesOverHolder!) : null;

    /// <summary>A pop over a new item (with the pop sound when asked), gone when its particles are.</summary>
    public ParticleEmitter? AddItemCreated(GameboardItemComponent item, bool withAudio)
    {
        if (withAudio) BrewnixSoundEffectsManager.Instance?.PlayPopSound(true);
        if (!SceneObject.IsAlive(item.particlesOverHolder)) return null;
        var effect = BoardEffects.Create(itemCreated, item.particlesOverHolder);
        BoardEffectLifetime.Attach(effect.SceneObject, BoardEffects.MainDuration(effect));
        return effect;
    }

    /// <summary>The merge burst on the merge's target cell, gone when its particles are.</summary>
    public ParticleEmitter AddItemMerged(Transform parent)
    {
        var effect = BoardEffects.Create(itemMerged, parent.SceneObject);
        BoardEffectLifetime.Attach(effect.SceneObject, BoardEffects.MainDuration(effect));
        return effect;
    }

    /// <summary>Sparkles on an item of a line's last level; they go with the item.</summary>
    public ParticleEmitter? AddItemMaxLevel(GameboardItemComponent item)
    {
        if (!SceneObject.IsAlive(item.particlesOverHolder)) return null;
        return BoardEffects.Create(itemMaxLevel, item.particlesOverHolder);
    }

    /// <summary>An endless shine under the item's picture; it goes with the item.</summary>
    public ParticleEmitter? AddItemShineEndlessLoop(GameboardItemComponent item)
    {
        if (!SceneObject.IsAlive(item.particlesHolder)) return null;
        var effect = BoardEffects.Create(itemReturnFromStorage, item.particlesHolder);
        var below = (item.itemSpriteRenderer?.SortingOrder ?? 1) - 1;
        foreach (var emitter in effect.SceneObject.GetComponentsInChildren<ParticleEmitter>())
            emitter.SortingOrder = below;
        return effect;
    }

    private ParticleEmitter AddTimed(GameboardItemComponent item, Prefab template, SceneObject parent)
    {
        var effect = BoardEffects.Create(template, parent);
        BoardEffectLifetime.Attach(effect.SceneObject, ShortEffectSeconds);
        var obj = effect.SceneObject;
        SetShine(item, Tween.Sequence().AppendInterval(ShortEffectSeconds).AppendCallback(() => SceneObject.Destroy(obj)).SetLink(obj));
        return effect;
    }

    private static void SetShine(GameboardItemComponent item, Sequence sequence) => item.shineItemSeq = sequence;
}
