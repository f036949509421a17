/*
 * Gives a chat bubble its side and its speaker's colours. SetContent hands the subtitle to the
 * base class, then ChooseSide walks back through the list's earlier bubbles and ApplySide stores
 * and shows the result. The stored _Orientation is what later bubbles read, so each choice builds
 * on an earlier one. Colouring runs separately, through SetActorPortraitSprite, which reads the
 * colour fields from the actor in the dialogue database.
 */
using System.Numerics;
using Engine.Core;
using Engine.Dialogue;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Dialogue.Runtime;

/// <summary>
/// A chat bubble. Its side follows the conversation: the same speaker as the newest earlier bubble keeps
/// that bubble's side, another speaker takes the other side, and the first bubble sits left; speakers in
/// <see cref="_actorsToDisregardWhenAlternatingOrientation"/> (the "Context" narrator) neither take part nor
/// count. The side moves the tail and the portrait. The speaker's actor fields colour the bubble.
/// </summary>
public class ListConversationUISubtitlePanel : SubtitlePanelBase
{
    public enum SideOrientation
    {
        Left = 0,
        Right = 1,
    }

    public Image[] _primaryActorColorElements = [];
    public Image[] _secondaryActorColorElements = [];
    public Label[] _primaryActorColorTextElements = [];
    public float _shadeTextOutlineValue = 0.1f;
    public string _primaryActorColorKey = "MainColorHexString";
    public string _secondaryActorColorKey = "AccentColorHexString";
    public SceneObject? _leftPointer;
    public SceneObject? _rightPointer;
    public UIRect? _portraitTransform;
    public HorizontalLayout? _portraitLayoutGroup;
    public string[] _actorsToDisregardWhenAlternatingOrientation = ["Context"];

    public SideOrientation _Orientation { get; private set; }

    /// <summary>
    /// Matches the whole name, case included; a null name is never disregarded.
    /// </summary>
    public bool IsSpeakerDisregardedForOrientation(string? speakerName) =>
        speakerName != null && Array.IndexOf(_actorsToDisregardWhenAlternatingOrientation, speakerName) >= 0;

    public override void SetContent(Subtitle subtitle)
    {
        ArgumentNullException.ThrowIfNull(subtitle);
        base.SetContent(subtitle);
        // Only a ListConversationUI has earlier bubbles to compare with; under another view, or
        // none, the bubble sits left.
        ApplySide(DialogueView is ListConversationUI list ? ChooseSide(list, subtitle) : SideOrientation.Left);
    }

    private SideOrientation ChooseSide(ListConversationUI list, Subtitle subtitle)
    {
        var bubbles = list.InstantiatedMessages;
        // The bubbles before this one in the chat (it may have been placed among them).
        var self = -1;
        for (var i = 0; i < bubbles.Count; i++)
            if (bubbles[i] == SceneObject) self = i;
        // Starts just before this bubble, or at the newest one when it is not in the list: at
        // index 2 the search begins at 1, while outside a list of four it begins at 3. At index 0
        // the loop never runs.
        for (var i = (self >= 0 ? self : bubbles.Count) - 1; i >= 0; i--)
        {
            var bubble = bubbles[i];
            if (bubble == SceneObject || bubble.IsDestroyed) continue;
            if (bubble.GetComponent<SubtitlePanelBase>() is not ListConversationUISubtitlePanel panel || panel == this) continue;
            var speaker = panel.CurrentSubtitle?.Speaker;
            if (speaker?.Actor == null) continue;
            // The earlier panel's own list decides here, not this panel's.
            if (panel.IsSpeakerDisregardedForOrientation(speaker.Name)) continue;
            if (speaker.Name == subtitle.Speaker.Name) return panel._Orientation;
            // The nearest bubble that counts settles the side: after Ann on the left and a skipped
            // Context line, Ben goes right and a further Ann line goes left.
            return panel._Orientation == SideOrientation.Left ? SideOrientation.Right : SideOrientation.Left;
        }
        return SideOrientation.Left;
    }

    /// <summary>Right: right tail, portrait last and mirrored, row aligned right; Left the opposite.</summary>
    public void ApplySide(SideOrientation side)
    {
        _Orientation = side;
        var right = side == SideOrientation.Right;
        _rightPointer?.SetActive(right);
        _leftPointer?.SetActive(!right);
        if (_portraitTransform != null)
        {
            var portrait = _portraitTransform.SceneObject;
            if (right) portrait.SetAsLastSibling();
            else portrait.SetAsFirstSibling();
            var scale = portrait.Transform.LocalScale;
            // Taking the absolute value first makes repeated calls harmless: a width of 1 stays -1
            // however often Right is applied, where plain negation would flip it back.
            portrait.Transform.LocalScale = new Vector2(right ? -MathF.Abs(scale.X) : MathF.Abs(scale.X), scale.Y);
        }
        if (_portraitLayoutGroup != null) _portraitLayoutGroup.ChildAlignment = right ? TextAnchor.Right : TextAnchor.Left;
    }

    public override void SetActorPortraitSprite(string actorName, Sprite? portrait)
    {
        base.SetActorPortraitSprite(actorName, portrait);
        var actor = Runner()?.Database?.GetActor(actorName);
        // An unknown actor, or no database, leaves the present colours; the base call above has
        // already run.
        if (actor == null) return;
        if (TryColor(actor, _primaryActorColorKey, out var primary))
        {
            foreach (var image in _primaryActorColorElements) image.Color = primary;
            // The setting is negated, so the default 0.1 is passed as -0.1.
            var outline = ColorUtils.TintOrShade(primary, -_shadeTextOutlineValue);
            foreach (var label in _primaryActorColorTextElements) label.OutlineColor = outline;
        }
        if (TryColor(actor, _secondaryActorColorKey, out var secondary))
            foreach (var image in _secondaryActorColorElements) image.Color = secondary;
    }

    /// <summary>
    /// An empty field returns false silently, an unreadable one with a warning; either way the
    /// caller leaves those elements as they are, and primary and secondary succeed or fail
    /// independently.
    /// </summary>
    private static bool TryColor(Actor actor, string key, out Color color)
    {
        color = default;
        var value = actor.GetField(key);
        if (value.Length == 0) return false;
        if (ColorUtils.TryParseHtml(value, out color)) return true;
        Logger.Log("ListConversationUISubtitlePanel.SetActorPortraitSprite: Failed to parse color string " + value + " for actor " + actor.Name + " in field " + key, LogLevel.Warning);
        return false;
    }

    /// <summary>
    /// Falls back to the global runner when the panel has no view or its view has no runner.
    /// </summary>
    private ConversationRunner? Runner() => DialogueView?.Runner ?? ConversationRunner.Instance;
}
