/*
 * Turns a decoration record of the cafe layout into a tappable scene object. Build places the
 * picture, fits a tap box to it and adds the reaction component chosen by the record's kind.
 * Particle reactions also receive a prefab from Effect, which makes an emitter that stays idle
 * until the reaction component plays it on a tap. The scale that fits the picture is inherited by
 * the collider and the child objects, so sizes given to them have to allow for it.
 */
using System.Numerics;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;

namespace Brewnix.Cafe;

/// <summary>
/// Makes the cafe's tap decorations from their layout: the picture with a tap box and its reaction (a
/// burst of steam, hearts or sparkles; a popping picture; a bounce; a toggled effect such as music notes),
/// drifting when asked.
/// </summary>
public static class CafeDecorationsLook
{
    public static SceneObject Build(SceneObject parent, string name, CafeSceneLayoutAsset.DecorationLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var renderer = CafeArt.Place(parent, name, layout.look, CafeArt.ItemsLayer);
        var obj = renderer.SceneObject;
        var size = renderer.Sprite is { } sprite ? sprite.WorldSize * obj.Transform.LocalScale.X : new Vector2(1);
        // The collider size is in local units, so the object's scale is divided out again: a
        // picture 2 units wide at scale 0.5 is drawn 1 wide and needs a box of 1 / 0.5 = 2. The
        // lower bound of 0.001 keeps a zero scale from dividing by zero.
        obj.AddComponent<BoxCollider2D>(c => c.Size = size / MathF.Max(0.001f, obj.Transform.LocalScale.X));
        // A kind not listed here keeps its picture and tap box but gets no reaction.
        switch (layout.kind)
        {
            case "burst":
                var holder = new SceneObject("BurstPlace", obj);
                holder.Transform.Position = obj.Transform.Position + new Vector2(0, size.Y * 0.4f);
                obj.AddComponent<CafeInteractionBurst>(b =>
                {
                    b.particlesHolder = [holder];
                    // Non-looping, because each tap instantiates its own copy, which the burst
                    // component removes after its delay.
                    b.particlesPrefab = Effect(layout.effect, looping: false);
                });
                break;
            case "generate":
                var pop = new SceneObject("Pop", obj);
                pop.Transform.Position = obj.Transform.Position + new Vector2(0, size.Y * 0.75f);
                var popRenderer = pop.AddComponent<SpriteRenderer>(r =>
                {
                    r.SortingLayerName = CafeArt.EffectsLayer;
                    r.SortingOrder = 2;
                });
                // Pictures that cannot be found come back null and are dropped by OfType, so the
                // random pick only meets real sprites.
                var sprites = layout.popSprites.Select(BoardArt.Picture).OfType<Sprite>().ToArray();
                // The child inherits the parent's scale, so it is divided out: a fit of 0.4 under
                // a parent at 0.5 becomes a local 0.8. The first sprite sets the scale for the
                // whole set. It must be set here, since CafeInteractionGenerate takes the scale it
                // finds at the first tap as the full size.
                if (sprites.Length > 0) pop.Transform.LocalScale = new Vector2(BoardArt.ScaleToFit(sprites[0], 0.8f) / obj.Transform.LocalScale.X);
                pop.SetActive(false);
                obj.AddComponent<CafeInteractionGenerate>(g =>
                {
                    g.generatedSpriteRenderer = popRenderer;
                    g.generatedSprites = sprites;
                });
                break;
            case "scale":
                obj.AddComponent<CafeInteractionScale>();
                break;
            case "switch":
                var place = new SceneObject("EffectPlace", obj);
                place.Transform.Position = obj.Transform.Position + new Vector2(0, size.Y * 0.45f);
                obj.AddComponent<CafeInteractionSwitch>(s =>
                {
                    s.particlesHolder = place;
                    // Looping, because the effect has to keep playing until a second tap removes
                    // it.
                    s.buildParticles = Effect(layout.effect, looping: true);
                });
                break;
        }
        // The drift spans half of each amplitude either way, so at most 0.3 sideways and 0.2 up or
        // down.
        if (layout.wiggle) WiggleComponent.Add(obj, 0.6f, 0.4f, 0.35f, 0.5f);
        return obj;
    }

    /// <summary>The effects the decorations play: "steam", "hearts", "sparkles" and "notes".</summary>
    public static Prefab Effect(string kind, bool looping) => new("Effect_" + kind, parent =>
    {
        var obj = new SceneObject("Effect_" + kind, parent);
        obj.AddComponent<ParticleEmitter>(e =>
        {
            // The emitter waits for an explicit Play from CafeInteractionBurst or
            // CafeInteractionSwitch.
            e.PlayOnStart = false;
            e.Looping = looping;
            e.SortingLayerName = CafeArt.EffectsLayer;
            e.Direction = 90f;
            e.Duration = looping ? 2f : 0.8f;
            switch (kind)
            {
                case "hearts":
                    e.Sprite = BoardArt.Picture("sprites/cafe_props/heart.png");
                    e.Bursts.Add(new ParticleBurst(0, 6));
                    e.Spread = 70f;
                    e.SpeedMin = 1f;
                    e.SpeedMax = 2f;
                    e.StartSizeMin = 0.3f;
                    e.StartSizeMax = 0.5f;
                    e.LifetimeMin = 1f;
                    e.LifetimeMax = 1.6f;
                    break;
                case "notes":
                    e.Sprite = BoardArt.Picture("sprites/cafe/effects/note.png");
                    // Notes use a steady rate instead of a burst, about 6 over a looping duration
                    // of 2 seconds, so they keep coming while the effect is on.
                    e.Rate = 3f;
                    e.Spread = 60f;
                    e.SpeedMin = 0.5f;
                    e.SpeedMax = 1f;
                    e.StartSizeMin = 0.35f;
                    e.StartSizeMax = 0.5f;
                    e.LifetimeMin = 1.5f;
                    e.LifetimeMax = 2.2f;
                    e.SizeOverLifeEnd = 0.8f;
                    break;
                case "sparkles":
                    e.Sprite = BoardArt.Picture("sprites/cafe/effects/sparkle.png");
                    e.Bursts.Add(new ParticleBurst(0, 14));
                    e.Spread = 360f;
                    e.SpeedMin = 1f;
                    e.SpeedMax = 2.5f;
                    e.StartSizeMin = 0.15f;
                    e.StartSizeMax = 0.35f;
                    break;
                // Steam is also the fallback for an unknown kind. Its particles live at most 1.6
                // seconds, which is within the burst component's default delay of 3 seconds, so
                // they fade before their copy is destroyed.
                default:
                    e.Sprite = BoardArt.Picture("sprites/cafe/effects/dot_steam.png");
                    e.Bursts.Add(new ParticleBurst(0, 10));
                    e.Spread = 35f;
                    e.SpeedMin = 0.5f;
                    e.SpeedMax = 1.1f;
                    e.StartSizeMin = 0.35f;
                    e.StartSizeMax = 0.6f;
                    e.SizeOverLifeStart = 0.6f;
                    e.SizeOverLifeEnd = 1.4f;
                    e.LifetimeMin = 1f;
                    e.LifetimeMax = 1.6f;
                    e.ColorStart = Color.White.WithAlpha(0.9f);
                    break;
            }
            // A missing picture leaves the sprite null, and the soft dot then stands in for it.
            e.Sprite ??= Shapes.SoftDot;
        });
        return obj;
    });
}
