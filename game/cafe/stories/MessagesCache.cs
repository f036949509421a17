using Engine.Dialogue;
using Quorvanta.Airtable.Runtime;
using ReriDiraDovo.Runtime.Brewnix;

namespace Brewnix.Stories;

/// <summary>
/// The story message rows ("config/Brewnix/Messages") with the settings for turning them into the
/// conversation database: which actor speaks the context lines, the localisation prefix of the message terms,
/// the subtitle panels of context and renovation lines and the line that ends a story. The running game reads
/// only the finished database, never these rows.
/// </summary>
public class MessagesCache : AirtableAssetCache<Messages>
{
    /// <summary>The sequence a message line plays when it names none.</summary>
    public const string _DEFAULT_SEQUENCE = "{{default}}";

    /// <summary>Scene setting: the conversation database the rows are written into.</summary>
    public DialogueDatabase? _dialogueDatabase;

    /// <summary>Scene setting: localisation term of the line that closes every story.</summary>
    public string _endOfStoryMessage = "";

    /// <summary>Scene setting: the actor whose lines are context (narration) rather than speech.</summary>
    public string _contextActorName = "Context";

    /// <summary>Scene setting: the localisation category in front of each message term.</summary>
    public string _localizationCategoryPrefix = "Narrative";

    /// <summary>Scene setting: the subtitle panel of context lines.</summary>
    public int _contextPanelIndex = 1;

    /// <summary>Scene setting: the subtitle panel of renovation lines.</summary>
    public int _renovationPanelIndex = 2;
}
