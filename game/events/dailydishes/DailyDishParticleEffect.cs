using Engine.Core;
using Engine.Particles;

namespace Brewnix.DailyDishes;

/// <summary>A particle effect of the screen: every emitter under it starts and stops together.</summary>
public sealed class DailyDishParticleEffect : SceneBehaviour
{
    public bool IsPlaying => Emitters().Any(e => e.IsPlaying);

    public void Play()
    {
        foreach (var emitter in Emitters()) emitter.Restart();
    }

    public void Stop()
    {
        foreach (var emitter in Emitters()) emitter.Stop(clear: true);
    }

    private IEnumerable<ParticleEmitter> Emitters() =>
        IsDestroyed ? [] : SceneObject.GetComponentsInChildren<ParticleEmitter>(includeInactive: true);
}
