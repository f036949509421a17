using Engine.Core;
using Engine.Rendering;

namespace Engine.Dialogue;

/// <summary>
/// Marks a scene object as a database actor in the scene. The runner finds speakers by it; it may pick
/// the subtitle panel its lines use, tint their text and give its own portrait.
/// </summary>
public sealed class DialogueActor : SceneBehaviour
{
    /// <summary>The actor's database name.</summary>
    public string ActorName { get; set; } = "";

    /// <summary>The subtitle panel number for this actor's lines, or -1 to leave it to the view.</summary>
    public int PanelNumber { get; set; } = -1;

    public bool UseSubtitleColor { get; set; }

    public Color SubtitleColor { get; set; } = Color.White;

    /// <summary>A portrait in place of the database actor's; null to use that one.</summary>
    public Sprite? Portrait { get; set; }

    /// <summary>Wraps the line's text in a colour tag when <see cref="UseSubtitleColor"/> is set.</summary>
    public void AdjustSubtitleColor(Subtitle subtitle)
    {
        ArgumentNullException.ThrowIfNull(subtitle);
        if (UseSubtitleColor) subtitle.Text = $"<color={SubtitleColor.ToHex(withAlpha: true)}>{subtitle.Text}</color>";
    }

    /// <summary>The active actor component named <paramref name="actorName"/> in the loaded scenes, or null.</summary>
    public static DialogueActor? Find(string? actorName)
    {
        if (string.IsNullOrEmpty(actorName)) return null;
        foreach (var actor in SceneObject.FindObjectsOfType<DialogueActor>())
            if (actor.ActorName == actorName) return actor;
        return null;
    }
}
