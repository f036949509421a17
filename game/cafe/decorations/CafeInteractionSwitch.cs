using Engine.Core;
using Engine.Input;
using Engine.Particles;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Cafe;

/// <summary>A tap toggles an effect: on, a fresh copy plays under the holder; off, every child of the holder goes.</summary>
public class CafeInteractionSwitch : SceneBehaviour, IPointerClickHandler
{
    public SceneObject? particlesHolder;
    public Prefab? buildParticles;
    protected bool _enabled;

    public bool IsOn => _enabled;

    public void OnPointerClick(PointerEventData eventData) => Toggle();

    public void Toggle()
    {
        _enabled = !_enabled;
        particlesHolder ??= SceneObject;
        if (!_enabled)
        {
            SceneObjectUtils.RemoveAllChildren(particlesHolder.Transform);
            return;
        }
        if (buildParticles == null) return;
        var effect = SceneObject.Instantiate(buildParticles, particlesHolder).GetComponent<ParticleEmitter>();
        effect?.Stop();
        effect?.Play();
    }
}
