using Engine.Async;
using Engine.Core;
using Engine.Dialogue;
using Engine.Tweening;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Dialogue.Runtime;

/// <summary>
/// The popup that shows story conversations in its chat view: showing starts the configured conversation
/// (skipped to its end at once when it is to be shown in full); appending ends the showing conversation
/// without closing the view, so the next one's bubbles follow the old ones; closing runs the conversation
/// out and ends it. Never shown over other popups. One instance: a later one destroys its own object.
/// </summary>
public class ConversationRunnerWrapperPopup : PopupControllerBase
{
    public const int SkipGuard = 1000;
    public const float FadeSeconds = 0.2f;

    /// <summary>Scene setting: the chat view.</summary>
    public ListConversationUI? _dialogueUi;

    /// <summary>Scene setting: the popup's root, faded as a canvas group.</summary>
    public SceneObject? content;

    private string? _conversationName;
    private bool _showFullConversationImmediately;
    private bool _appendingConversation;
    private Tween? _fade;

    public static ConversationRunnerWrapperPopup? Instance => SingleInstance<ConversationRunnerWrapperPopup>.Instance;

    public string? ConversationName => _conversationName;

    public bool ShowFullConversationImmediately => _showFullConversationImmediately;

    public bool IsAppendingConversation => _appendingConversation;

    protected override void Awake() => SingleInstance<ConversationRunnerWrapperPopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<ConversationRunnerWrapperPopup>.Release(this);

    public override bool CanBeShownOverPopup() => false;

    public override bool CanShowPopup() => !string.IsNullOrEmpty(_conversationName);

    public void Configure(string conversationName, bool showFull)
    {
        _conversationName = conversationName;
        _showFullConversationImmediately = showFull;
    }

    public override void ShowPopup()
    {
        if (string.IsNullOrEmpty(_conversationName))
        {
            Logger.Log("No conversation name set for ConversationRunnerWrapperPopup.", LogLevel.Error);
            return;
        }
        Fade(true);
        StartConversation();
    }

    private void StartConversation()
    {
        var runner = ConversationRunner.Instance;
        if (runner == null)
        {
            Logger.Log("ConversationRunnerWrapperPopup: there is no conversation runner to play " + _conversationName + ".", LogLevel.Error);
            return;
        }
        if (_dialogueUi != null) runner.DialogueView = _dialogueUi;
        runner.StartConversation(_conversationName!);
        if (_showFullConversationImmediately) SkipToEndOfConversation();
    }

    /// <summary>Continues while further lines follow, at most <see cref="SkipGuard"/> times.</summary>
    public void SkipToEndOfConversation()
    {
        for (var continues = 0; HasFurtherLines(); continues++)
        {
            if (continues == SkipGuard)
            {
                Logger.Log("ConversationRunnerWrapperPopup.SkipToEndOfConversation: Guard hit 1000 iterations for conversation " + _conversationName + ". Attempt to reproduce and fix the issue.", LogLevel.Error);
                return;
            }
            _dialogueUi!.OnContinueConversation();
        }
    }

    /// <summary>One continue, while further lines follow.</summary>
    public void ContinueIfConversationHasResponses()
    {
        if (HasFurtherLines()) _dialogueUi!.OnContinueConversation();
    }

    private bool HasFurtherLines() =>
        _dialogueUi != null && ConversationRunner.Instance is { IsConversationActive: true, CurrentState.HasFurtherLines: true };

    /// <summary>Runs the conversation out, ends it and leaves the screen.</summary>
    public override void ClosePopup()
    {
        SkipToEndOfConversation();
        _dialogueUi?.OnContinueConversation();
        _conversationName = null;
        Fade(false);
        PopupManagerController.Instance?.CloseCurrentPopup(this);
    }

    /// <summary>Ends the showing conversation without closing the view and starts <paramref name="conversationName"/> below it.</summary>
    public async Task AppendConversation(string conversationName, bool showFull)
    {
        if (_appendingConversation)
        {
            Logger.Log("ConversationRunnerWrapperPopup.AppendConversation: Already appending conversation.", LogLevel.Warning);
            return;
        }
        _appendingConversation = true;
        try
        {
            await EndConversationWithoutClosing();
            Configure(conversationName, showFull);
            ShowPopup();
        }
        finally
        {
            _appendingConversation = false;
        }
    }

    internal async Task EndConversationWithoutClosing()
    {
        SkipToEndOfConversation();
        _dialogueUi?.RetainForNextConversation();
        _dialogueUi?.OnContinueConversation();
        await Frames.WaitWhile(() => ConversationRunner.Instance is { IsConversationActive: true });
    }

    private void Fade(bool show)
    {
        if (content == null) return;
        _fade?.Kill();
        if (show) content.SetActive(true);
        _fade = SceneObjectUtils.ChangeCanvasVisibility(content, show ? 1f : 0f, show ? null : () => content.SetActive(false), FadeSeconds);
    }
}
