using Engine.Core;

namespace Brewnix.Gameboard;

/// <summary>
/// Removes a board effect's object after its lifetime of game time, whatever happens to the tweens that
/// animate it, so no effect outlives its moment under a cell or an item.
/// </summary>
public class BoardEffectLifetime : SceneBehaviour
{
    public float seconds;

    public float Remaining => seconds;

    /// <summary>Gives <paramref name="effect"/> a lifetime of <paramref name="lifetime"/> seconds.</summary>
    public static BoardEffectLifetime Attach(SceneObject effect, float lifetime) =>
        effect.AddComponent<BoardEffectLifetime>(l => l.seconds = lifetime);

    protected override void Update()
    {
        seconds -= GameTime.DeltaTime;
        if (seconds <= 0) SceneObject.Destroy(SceneObject);
    }
}
