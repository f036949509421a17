using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>The one-shot confetti of the celebration popups: a burst of spinning flakes that falls and fades, played on demand.</summary>
public static class CelebrationBursts
{
    /// <summary>A stopped burst of <paramref name="count"/> flakes at <paramref name="position"/> under <paramref name="parent"/>; Restart plays it.</summary>
    public static ParticleEmitter Burst(SceneObject parent, string name, int count, Color color, float speed, Vector2 position = default)
    {
        var obj = UIRect.Create(name, parent);
        obj.AnchoredPosition = position;
        return obj.SceneObject.AddComponent<ParticleEmitter>(p =>
        {
            p.SimulationSpace = ParticleSpace.Local;
            p.Looping = false;
            p.PlayOnStart = false;
            p.Duration = 0.2f;
            p.Bursts.Add(new ParticleBurst(0, count));
            p.SpeedMin = speed * 0.5f;
            p.SpeedMax = speed;
            p.Drag = 1.6f;
            p.Gravity = new Vector2(0, -400);
            p.StartSizeMin = 14;
            p.StartSizeMax = 26;
            p.LifetimeMin = 0.7f;
            p.LifetimeMax = 1.3f;
            p.SpinMax = 360;
            p.UnscaledTime = true;
            p.ColorStart = color;
            p.ColorEnd = Style.Colors.White.WithAlpha(0);
        });
    }
}
