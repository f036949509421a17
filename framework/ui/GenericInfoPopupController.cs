using Engine.Core;
using Engine.Localization;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// The shared popup that explains a feature: one of its info pages, chosen by id with
/// <see cref="Configure"/>, is shown with its title and the scale-in of its parts. It may stack over other
/// popups and refuses to show while no page is chosen. One live instance per process.
/// </summary>
public sealed partial class GenericInfoPopupController : PopupControllerBase
{
    public const float FadeSeconds = 0.2f;

    public SceneObject? _content;
    public Label? _titleText;
    public InfoPopupConfiguration[] _infoPopupConfigurations = [];

    private InfoPopupConfiguration? _currentInfoPopupConfiguration;
    private Sequence? _infoTweenSequence;
    private Tween? _fade;
    private bool _closing;

    /// <summary>The live info popup; null before the first one exists and once it is destroyed.</summary>
    public static GenericInfoPopupController? Instance => SingleInstance<GenericInfoPopupController>.Instance;

    /// <summary>The page chosen by the last <see cref="Configure"/>; null before and after each close.</summary>
    public InfoPopupConfiguration? CurrentInfoPopupConfiguration => _currentInfoPopupConfiguration;

    protected override void Awake()
    {
        SingleInstance<GenericInfoPopupController>.TryClaim(this);
    }

    public override bool CanBeShownOverPopup() => true;

    public override bool CanShowPopup() => _currentInfoPopupConfiguration != null;

    /// <summary>Chooses the first page whose id is <paramref name="infoPopupConfigurationId"/> (exact match); an unknown id is logged and changes nothing.</summary>
    public void Configure(string infoPopupConfigurationId)
    {
        InfoPopupConfiguration? page = null;
        foreach (var candidate in _infoPopupConfigurations)
            if (candidate != null && string.Equals(candidate.Id, infoPopupConfigurationId, StringComparison.Ordinal))
            {
                page = candidate;
                break;
            }
        if (page == null)
        {
            Logger.Log("Could not find info popup configuration with id " + infoPopupConfigurationId, LogLevel.Error);
            return;
        }

        _currentInfoPopupConfiguration = page;
        page.InfoTweenSequencer?.Reset();
        if (_titleText != null) _titleText.Text = Translated(page.Title);
        foreach (var other in _infoPopupConfigurations)
            other?.InfoRoot?.SetActive(other == page);
    }

    public override void ShowPopup()
    {
        _closing = false;
        // Drawn above the popups it is stacked on.
        SceneObject.SetAsLastSibling();
        _content?.SetActive(true);
        Fade(1f, PlayPageAnimation);
    }

    /// <summary>Cancel sound, fade out; then the page is reset and forgotten and the close is reported.</summary>
    public override void ClosePopup()
    {
        // A close tapped again while the first still fades is the same close.
        if (_closing && _fade is { IsActive: true }) return;
        _closing = true;
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        Fade(0f, () =>
        {
            var page = _currentInfoPopupConfiguration;
            page?.InfoTweenSequencer?.Reset();
            page?.InfoRoot?.SetActive(false);
            _currentInfoPopupConfiguration = null;
            _content?.SetActive(false);
            PopupManagerController.Instance?.CloseCurrentPopup(this);
        });
    }

    private void Fade(float endValue, Action complete)
    {
        _fade?.Kill();
        _fade = SceneObjectUtils.ChangeCanvasVisibility(_content, endValue, complete, FadeSeconds);
    }

    private void PlayPageAnimation()
    {
        // An earlier page animation still held jumps to its end first.
        _infoTweenSequence?.Complete();
        var sequencer = _currentInfoPopupConfiguration?.InfoTweenSequencer;
        if (sequencer == null) return;
        var sequence = sequencer.Play();
        _infoTweenSequence = sequence;
        sequence.AppendCallback(() =>
        {
            if (_infoTweenSequence == sequence) _infoTweenSequence = null;
        });
    }

    // Titles are terms of the localisation table; a text that is not a term is shown as it is.
    private static string Translated(string title) =>
        !string.IsNullOrEmpty(title) && LocalizationManager.TryGetTranslation(title, out var text) ? text : title;

    /// <summary>One info page: its id, title, content object and the scale-in of its parts.</summary>
    public sealed class InfoPopupConfiguration
    {
        public string _id = "";
        public string _title = "";
        public SceneObject? _infoRoot;
        public UITools.InfoTweenSequencer? _infoTweenSequencer;

        public InfoPopupConfiguration()
        {
        }

        public InfoPopupConfiguration(string id, string title, SceneObject? infoRoot, UITools.InfoTweenSequencer? infoTweenSequencer)
        {
            _id = id;
            _title = title;
            _infoRoot = infoRoot;
            _infoTweenSequencer = infoTweenSequencer;
        }

        public string Id => _id;
        public string Title => _title;
        public SceneObject? InfoRoot => _infoRoot;
        public UITools.InfoTweenSequencer? InfoTweenSequencer => _infoTweenSequencer;
    }
}
