/*
 * Answers a tap with a short-lived copy of a particle prefab, placed under a randomly picked
 * holder, and uses a count of live copies to limit rapid tapping.
 */
using Engine.Core;
using Engine.Input;
using Engine.Particles;
using Engine.Tweening;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Cafe;

/// <summary>A tap plays a particle burst at one of <see cref="particlesHolder"/> (the object itself when none), at most <see cref="maxCount"/> alive at once.</summary>
public class CafeInteractionBurst : SceneBehaviour, IPointerClickHandler
{
    public SceneObject?[]? particlesHolder;
    public Prefab? particlesPrefab;
    public int maxCount = 5;
    public float delayKill = 3f;
    protected int _count;

    public int Count => _count;

    public void OnPointerClick(PointerEventData eventData) => Burst();

    public void Burst()
    {
        // With the defaults, five quick taps fill the limit and a sixth is ignored until the first
        // copy goes, 3 seconds after its tap.
        if (_count >= maxCount) return;
        if (particlesHolder == null || particlesHolder.Length == 0) particlesHolder = [SceneObject];
        var holder = particlesHolder[EngineRandom.Range(0, particlesHolder.Length)];
        if (!SceneObject.IsAlive(holder)) holder = SceneObject;
        // A missing prefab is logged, not thrown, and the tap ends before the count changes.
        if (particlesPrefab == null)
        {
            Logger.Log("CafeInteractionBurst: particlesPrefab is null for " + Name, LogLevel.Debug);
            Logger.LogException(new InvalidOperationException("CafeInteractionBurst: particlesPrefab is null"));
            return;
        }
        var copy = SceneObject.Instantiate(particlesPrefab, holder);
        if (!SceneObject.IsAlive(copy)) return;
        _count++;
        copy.SetActive(true);
        copy.GetComponent<ParticleEmitter>()?.Play();
        // The timer is linked to this object, so it does not run on after the object is gone.
        Tween.DelayedCall(delayKill, () =>
        {
            if (!SceneObject.IsAlive(copy) || !copy.ActiveSelf) return;
            _count--;
            SceneObject.Destroy(copy);
        }).SetLink(SceneObject);
    }
}
