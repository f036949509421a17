using Engine.Core;
using Engine.Dialogue;

namespace Quorvanta.Dialogue.Runtime;

/// <summary>On a bubble: when its panel opens on the conversation's last line, its continue button is hidden and detached, so the last line offers no continue.</summary>
public sealed class UnsetContinueButtonForLastSubtitleInConversation : SceneBehaviour
{
    private SubtitlePanelBase? _panel;

    protected override void Awake()
    {
        _panel = GetComponent<SubtitlePanelBase>();
        if (_panel != null) _panel.Opened += OnOpen;
    }

    protected override void OnDestroy()
    {
        if (_panel != null) _panel.Opened -= OnOpen;
    }

    public void OnOpen()
    {
        var panel = _panel;
        var runner = panel?.DialogueView?.Runner ?? ConversationRunner.Instance;
        if (panel?.ContinueButton == null || runner?.CurrentState is not { HasFurtherLines: false }) return;
        panel.ContinueButton.SceneObject.SetActive(false);
        panel.ContinueButton = null;
    }
}
