/*
 * Builds the board's particle objects in code and measures how long they last. Create instantiates
 * a template under a parent, which runs its builder; the builder makes a root object and hands the
 * emitter setup to Burst for one-shot effects or Loop for endless ones. Values a builder sets on
 * the emitter after Burst returns override the helper's defaults. Nothing here removes an effect:
 * the caller attaches a BoardEffectLifetime, often with the time from MainDuration, or lets the
 * effect go with its parent.
 */
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;

namespace Brewnix.Gameboard;

/// <summary>
/// The board's particle templates: the merge burst, the unblock and removal puff, the time-skip swirl, the
/// created pop, the max-level and back-from-storage sparkles, a generator's ready glow and the timer
/// skipper's idle burst. Each template builds one object whose first emitter is its main system; extra
/// emitters (the confetti colours) sit on child objects.
/// </summary>
public static class BoardEffects
{
    public static readonly Prefab ItemMerged = new("ItemMerged", parent =>
    {
        var root = new SceneObject("ItemMerged", parent);
        var stars = Burst(root, 16, 4f, 7.5f, 0.34f, 0.52f, Color.White, 0.7f, star: true, sizeEnd: 0.25f);
        // Stars draw in front at 3, confetti at 2 and the glow behind at 0, replacing the 1 that
        // Burst gives.
        stars.SortingOrder = 3;
        Burst(new SceneObject("Pink", root), 12, 3.2f, 6.4f, 0.2f, 0.3f, BoardArt.Colors.PinkDark, 0.6f, star: false, sizeEnd: 0.3f).SortingOrder = 2;
        Burst(new SceneObject("Mint", root), 12, 3f, 6f, 0.2f, 0.3f, BoardArt.Colors.MintDark, 0.6f, star: false, sizeEnd: 0.3f).SortingOrder = 2;
        // A single particle with zero speed, so it swells in place as a flash instead of
        // scattering; it ends at 0.4 s, before the stars.
        var glow = Burst(new SceneObject("Glow", root), 1, 0f, 0f, 1.3f, 1.3f, BoardArt.Colors.Gold.WithAlpha(0.85f), 0.4f, star: false, sizeEnd: 2.2f);
        glow.SizeOverLifeStart = 0.7f;
        glow.SortingOrder = 0;
        return root;
    });

    public static readonly Prefab ItemDestroy = new("ItemDestroy", parent =>
    {
        var root = new SceneObject("ItemDestroy", parent);
        // The particles grow to 1.3 while they fade, so the puff spreads out like dust, whereas
        // the sparks below use the default end size of 0 and shrink away.
        var puff = Burst(root, 14, 0.6f, 1.8f, 0.35f, 0.6f, BoardArt.Colors.Cream, 0.7f, star: false, sizeEnd: 1.3f);
        puff.EmitRadius = 0.25f;
        puff.Drag = 2.5f;
        Burst(new SceneObject("Sparks", root), 8, 1.2f, 2.6f, 0.16f, 0.24f, BoardArt.Colors.Gold, 0.6f, star: true);
        return root;
    });

    public static readonly Prefab TimeSkipper = new("TimeSkipper", parent =>
    {
        var root = new SceneObject("TimeSkipper", parent);
        var swirl = Burst(root, 22, 0.8f, 2.2f, 0.16f, 0.28f, BoardArt.Colors.Mint, 0.9f, star: true);
        swirl.EmitRadius = 0.45f;
        swirl.SpinMax = 360;
        // Positive Y is up, so the stars drift upwards as they spin.
        swirl.Gravity = new Vector2(0, 1.5f);
        return root;
    });

    public static readonly Prefab ItemCreated = new("ItemCreated", parent =>
    {
        var root = new SceneObject("ItemCreated", parent);
        // Lasts at most 0.1 + 0.45 = 0.55 s, which AddItemCreated takes from MainDuration as the
        // object's lifetime.
        Burst(root, 10, 1.4f, 2.8f, 0.14f, 0.22f, BoardArt.Colors.Gold, 0.45f, star: true);
        return root;
    });

    public static readonly Prefab ItemMaxLevel = new("ItemMaxLevel", parent =>
    {
        var root = new SceneObject("ItemMaxLevel", parent);
        // At 3 particles a second living 0.7 to 1.2 s, only about two to four sparkles show at
        // once.
        Loop(root, 3f, 0.1f, 0.35f, 0.12f, 0.2f, BoardArt.Colors.Gold, 0.48f);
        return root;
    });

    public static readonly Prefab ItemReturnFromStorage = new("ItemReturnFromStorage", parent =>
    {
        var root = new SceneObject("ItemReturnFromStorage", parent);
        // Emits without end, so the owner decides when it stops: AddItemReturnFromStorage attaches
        // a lifetime, while AddItemShineEndlessLoop reuses the template and leaves it running
        // under the item.
        Loop(root, 9f, 0.15f, 0.5f, 0.14f, 0.24f, BoardArt.Colors.Gold, 0.5f);
        return root;
    });

    public static readonly Prefab GeneratorReadyGlow = new("GeneratorReadyGlow", parent =>
    {
        var root = new SceneObject("GeneratorReadyGlow", parent);
        Loop(root, 1.6f, 0.05f, 0.25f, 0.1f, 0.17f, BoardArt.Colors.Cream, 0.5f);
        return root;
    });

    /// <summary>The glowing spark that carries an item-burst item from the merged cell to its own cell.</summary>
    public static readonly Prefab BurstCarrier = new("BurstCarrier", parent =>
    {
        var root = new SceneObject("BurstCarrier", parent);
        // The glow lives 0.42 to 0.6 s and fades all the while, so on a longer flight only the
        // trail would still be visible.
        var glow = Burst(root, 1, 0f, 0f, 0.7f, 0.7f, BoardArt.Colors.Gold.WithAlpha(0.9f), 0.6f, star: false, sizeEnd: 0.9f);
        glow.SortingOrder = 4;
        var trail = new SceneObject("Trail", root).AddComponent<ParticleEmitter>(p =>
        {
            p.Sprite = Star;
            // World space leaves the sparks where they were emitted, which draws a trail behind
            // the moving carrier; in local space they would travel along with it.
            p.SimulationSpace = ParticleSpace.World;
            // Loops for as long as the object exists, so whoever moves the carrier has to destroy
            // it on arrival.
            p.Looping = true;
            p.Duration = 1f;
            p.Rate = 40f;
            p.EmitRadius = 0.12f;
            p.SpeedMin = 0.1f;
            p.SpeedMax = 0.4f;
            p.StartSizeMin = 0.12f;
            p.StartSizeMax = 0.22f;
            p.SizeOverLifeStart = 1f;
            p.SizeOverLifeEnd = 0f;
            p.ColorStart = BoardArt.Colors.Cream;
            p.ColorEnd = BoardArt.Colors.Gold.WithAlpha(0);
            p.LifetimeMin = 0.25f;
            p.LifetimeMax = 0.4f;
            p.SpinMax = 180;
            p.SortingLayerName = BoardArt.EffectsLayer;
            p.SortingOrder = 3;
        });
        trail.SortingOrder = 3;
        return root;
    });

    /// <summary>Not started on its own: the timer skipper plays it after each spin.</summary>
    public static readonly Prefab TimeSkipperIdle = new("TimeSkipperIdle", parent =>
    {
        var root = new SceneObject("TimeSkipperIdle", parent);
        var burst = Burst(root, 8, 0.8f, 1.6f, 0.12f, 0.2f, BoardArt.Colors.Mint, 0.45f, star: true);
        burst.PlayOnStart = false;
        burst.EmitRadius = 0.3f;
        return root;
    });

    /// <summary>An instance of the template under <paramref name="parent"/>; its main emitter.</summary>
    public static ParticleEmitter Create(Prefab template, SceneObject? parent) =>
        SceneObject.Instantiate<ParticleEmitter>(template, parent);

    /// <summary>Seconds until every particle of a one-shot effect is gone: its duration plus the longest lifetime.</summary>
    public static float MainDuration(ParticleEmitter emitter)
    {
        // Stays 0 when no emitter is found, and a BoardEffectLifetime given 0 destroys its object
        // on its first update.
        var longest = 0f;
        // Takes the slowest emitter of the whole tree, inactive ones included: for ItemMerged the
        // stars give 0.1 + 0.7 = 0.8 s, more than the confetti's 0.7 and the glow's 0.5. The
        // result means nothing for a looping emitter, which keeps emitting past its duration.
        foreach (var e in emitter.SceneObject.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
            longest = MathF.Max(longest, e.Duration + e.LifetimeMax);
        return longest;
    }

    /// <summary>
    /// Looked up again for each emitter that is set up; when there is no such icon the emitter gets
    /// a null sprite, the same as a burst with star false.
    /// </summary>
    private static Sprite? Star => BoardArt.UiIcon("sparkles");

    /// <summary>
    /// Adds an emitter that releases count particles at once. The lifetime is the longest a
    /// particle may live, and sizeEnd is where its size over life ends, by default 0, so it shrinks
    /// to nothing.
    /// </summary>
    private static ParticleEmitter Burst(SceneObject obj, int count, float speedMin, float speedMax, float sizeMin, float sizeMax,
        Color color, float lifetime, bool star, float sizeEnd = 0f) =>
        obj.AddComponent<ParticleEmitter>(p =>
        {
            p.Sprite = star ? Star : null;
            p.SimulationSpace = ParticleSpace.Local;
            // Kept short because MainDuration adds it to the longest particle life; a larger value
            // would keep finished effects on the board for longer.
            p.Duration = 0.1f;
            p.Bursts.Add(new ParticleBurst(0, count));
            p.SpeedMin = speedMin;
            p.SpeedMax = speedMax;
            p.Drag = 2.5f;
            p.StartSizeMin = sizeMin;
            p.StartSizeMax = sizeMax;
            p.SizeOverLifeStart = 1f;
            p.SizeOverLifeEnd = sizeEnd;
            p.ColorStart = color;
            p.ColorEnd = color.WithAlpha(0);
            // Lives vary between 70% and 100% of the given time, so 0.7 gives 0.49 to 0.7 s and
            // the particles don't all vanish together.
            p.LifetimeMin = lifetime * 0.7f;
            p.LifetimeMax = lifetime;
            p.SpinMax = star ? 180 : 0;
            p.SortingLayerName = BoardArt.EffectsLayer;
            p.SortingOrder = 1;
        });

    /// <summary>
    /// Adds an emitter that sparkles until its object is destroyed. It returns nothing, so a
    /// template can tune it only through these parameters.
    /// </summary>
    private static void Loop(SceneObject obj, float rate, float speedMin, float speedMax, float sizeMin, float sizeMax, Color color, float radius) =>
        obj.AddComponent<ParticleEmitter>(p =>
        {
            p.Sprite = Star;
            p.SimulationSpace = ParticleSpace.Local;
            p.Looping = true;
            p.Duration = 1f;
            p.Rate = rate;
            p.EmitRadius = radius;
            p.SpeedMin = speedMin;
            p.SpeedMax = speedMax;
            p.Direction = 90;
            p.Spread = 120;
            p.StartSizeMin = sizeMin;
            p.StartSizeMax = sizeMax;
            // Sparkles grow from 0.4 to full size while fading out, the reverse of a default
            // burst, which starts full and shrinks.
            p.SizeOverLifeStart = 0.4f;
            p.SizeOverLifeEnd = 1f;
            p.ColorStart = color;
            p.ColorEnd = color.WithAlpha(0);
            p.LifetimeMin = 0.7f;
            p.LifetimeMax = 1.2f;
            p.SpinMax = 90;
            // Loops draw in the items' layer, not the effects layer the bursts use, so their order
            // is compared with the items' own; AddItemShineEndlessLoop relies on this to put the
            // shine just below the item's picture.
            p.SortingLayerName = BoardArt.ItemsLayer;
            p.SortingOrder = 6;
        });
}
