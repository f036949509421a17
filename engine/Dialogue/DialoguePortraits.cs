/*
 * Get answers from a cache keyed by portrait path, which a static-state reset empties so that
 * later requests load again.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Dialogue;

/// <summary>Portrait sprites of database actors, loaded once per path; a missing sprite is reported once and shows none.</summary>
internal static class DialoguePortraits
{
    private static readonly Dictionary<string, Sprite?> Loaded = new(StringComparer.Ordinal);

    static DialoguePortraits() => StaticState.OnReset(Loaded.Clear);

    public static Sprite? Get(Actor? actor)
    {
        if (actor == null || actor.Portrait.Length == 0) return null;
        if (Loaded.TryGetValue(actor.Portrait, out var sprite)) return sprite;
        // An ArgumentException counts as a missing sprite; other exceptions reach the caller and
        // leave nothing cached.
        try
        {
            if (!Sprites.TryLoad(actor.Portrait, out sprite)) sprite = null;
        }
        catch (ArgumentException)
        {
            sprite = null;
        }
        if (sprite == null) EngineConsole.LogWarning($"Dialogue: portrait \"{actor.Portrait}\" of {actor} cannot be loaded; it shows none.");
        // Null is stored too, so later calls for a failed path return early without another load
        // or warning.
        Loaded[actor.Portrait] = sprite;
        return sprite;
    }
}
