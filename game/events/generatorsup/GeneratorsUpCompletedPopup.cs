using System.Numerics;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.Particles;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Audio.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.GeneratorsUp;

/// <summary>
/// The celebration of a generator raised by experience: the old generator, a filling bar, the swap to the
/// new one with its name, and what the new generator makes, products the old level did not make marked
/// new. Level-ups can come faster than it shows, so it keeps a first-in-first-out queue of (old id, new id)
/// pairs and takes one per showing. It never shows over another popup; it can be closed once the reveal
/// (2.4 s after the fade-in) has finished.
/// </summary>
public class GeneratorsUpCompletedPopup : PopupControllerBase
{
    public const float RevealSeconds = 2.4f;

    public SceneObject? _content;
    public ParticleEmitter[] _headerParticles = [];
    public Label? _title1;
    public Label? _title2;
    public SceneObject? _title2Background;
    public SceneObject? _eventHolder;
    public Image? _eventIconOld;
    public Image? _eventIconNew;
    public ProgressBar? _progressSlider;
    public ParticleEmitter? _updateParticles;
    public SceneObject? _rewardHolder;
    public GeneratorProduceItemController[] producesItemControllers = [];
    public Button? _tapToContinue;

    private readonly Queue<(string Old, string New)> _setupPopupControllers = new();
    private Tween? _fade;
    private Sequence? _reveal;
    private bool _closing;

    public static GeneratorsUpCompletedPopup? Instance => SingleInstance<GeneratorsUpCompletedPopup>.Instance;

    /// <summary>The level-ups waiting for a showing, oldest first.</summary>
    public IReadOnlyCollection<(string Old, string New)> PendingLevelUps => _setupPopupControllers;

    /// <summary>The level-up of the current or last showing.</summary>
    public (string Old, string New)? ShownLevelUp { get; private set; }

    /// <summary>The reveal has run to its end and the close button takes taps.</summary>
    public bool IsRevealFinished => _tapToContinue is { Interactable: true };

    protected override void Awake() => SingleInstance<GeneratorsUpCompletedPopup>.TryClaim(this);

    protected override void OnDestroy()
    {
        _reveal?.Kill();
        _fade?.Kill();
        SingleInstance<GeneratorsUpCompletedPopup>.Release(this);
    }

    /// <summary>Queues one level-up for a later showing; the caller queues the popup itself, once per level-up.</summary>
    public void PreSetupPopup(string oldSpawnItemId, string newSpawnItemId)
    {
        Logger.Log("GeneratorsUpCompletedPopup pre setup ids. oldSpawnItemId:" + oldSpawnItemId + " newSpawnItemId:" + newSpawnItemId + ".", LogLevel.Debug);
        _setupPopupControllers.Enqueue((oldSpawnItemId, newSpawnItemId));
    }

    /// <summary>Takes the next level-up; a setup that fails closes at once, else the content fades in and the reveal starts.</summary>
    public override void ShowPopup()
    {
        var (oldId, newId) = _setupPopupControllers.Count > 0 ? _setupPopupControllers.Dequeue() : ("", "");
        ShownLevelUp = (oldId, newId);
        if (!SetupPopup(oldId, newId))
        {
            PopupManagerController.Instance?.CloseCurrentPopup(this);
            return;
        }
        _closing = false;
        _content?.SetActive(true);
        _fade?.Kill();
        _fade = SceneObjectUtils.ChangeCanvasVisibility(_content, 1f, PlayReveal, 0.2f);
    }

    /// <summary>Bound to the tap-to-continue button.</summary>
    public void CloseBtnClicked()
    {
        if (_closing) return;
        if (_tapToContinue != null) _tapToContinue.Interactable = false;
        SoundEffectsManager.Instance?.PlayCancelSound(false);
        ClosePopup();
    }

    public override void ClosePopup()
    {
        _closing = true;
        _reveal?.Kill();
        _fade?.Kill();
        _fade = SceneObjectUtils.ChangeCanvasVisibility(_content, 0f, () =>
        {
            _content?.SetActive(false);
            PopupManagerController.Instance?.CloseCurrentPopup(this);
        }, 0.2f);
    }

    /// <summary>Fills the popup for one level-up; false (with a logged exception) when an id is empty or unknown, or there is no catalogue.</summary>
    public bool SetupPopup(string oldSpawnItemId, string newSpawnItemId)
    {
        Logger.Log("GeneratorsUpCompletedPopup setup ids. oldSpawnItemId:" + oldSpawnItemId + " newSpawnItemId:" + newSpawnItemId + ".", LogLevel.Debug);
        if (string.IsNullOrEmpty(oldSpawnItemId) || string.IsNullOrEmpty(newSpawnItemId))
        {
            Logger.LogException(new GeneratorsUpCompletedPopupException("Generator level up popup has empty item id. oldSpawnItemId:" + oldSpawnItemId + " newSpawnItemId:" + newSpawnItemId + "."));
            return false;
        }
        if (ItemsFactoryControllerScript.Instance is not { } factory)
        {
            Logger.LogException(new GeneratorsUpCompletedPopupException("Generator level up popup has empty ItemsFactoryControllerScript.Instance"));
            return false;
        }
        var oldTemplate = factory.GetMergeItemById(oldSpawnItemId);
        var newTemplate = factory.GetMergeItemById(newSpawnItemId);
        if (oldTemplate == null || newTemplate == null)
        {
            Logger.LogException(new GeneratorsUpCompletedPopupException("Generator level up popup has an item id the catalogue does not know. oldSpawnItemId:" + oldSpawnItemId + " newSpawnItemId:" + newSpawnItemId + "."));
            return false;
        }

        if (_title2 != null) _title2.Text = newTemplate.gameboardItemConfig.CopyWithRecord(new Brewnix.State.GameboardItemDto(newSpawnItemId)).ItemNameWithoutLevel;
        if (_eventIconOld != null)
        {
            _eventIconOld.Sprite = BoardArt.Picture(oldTemplate.sprite);
            _eventIconOld.SceneObject.SetActive(true);
            _eventIconOld.Transform.LocalScale = Vector2.One;
        }
        if (_eventIconNew != null)
        {
            _eventIconNew.Sprite = BoardArt.Picture(newTemplate.sprite);
            _eventIconNew.SceneObject.SetActive(false);
        }
        _progressSlider?.SetValueWithoutNotify(0f);

        ScaleToZero(_eventHolder);
        ScaleToZero(_rewardHolder);
        ScaleToZero(_title1?.SceneObject);
        ScaleToZero(_title2Background);
        ScaleToZero(_tapToContinue?.SceneObject);
        if (_tapToContinue != null) _tapToContinue.Interactable = false;
        foreach (var particles in _headerParticles) particles.Stop(clear: true);
        _updateParticles?.Stop(clear: true);

        var oldProducts = oldTemplate.spawnItemConfig?.RandomConfigItemConfigId ?? [];
        var products = newTemplate.spawnItemConfig?.RandomConfigItemConfigId ?? [];
        for (var i = 0; i < products.Length && i < producesItemControllers.Length; i++)
        {
            var id = products[i];
            Logger.Log("GeneratorsUpCompletedPopup setup produce item:" + id, LogLevel.Debug);
            var view = producesItemControllers[i];
            var product = factory.GetMergeItemById(id);
            view.SceneObject.SetActive(true);
            if (view.itemImage != null)
            {
                view.itemImage.SceneObject.SetActive(true);
                view.itemImage.Sprite = BoardArt.Picture(product?.sprite);
            }
            view.lockImage?.SceneObject.SetActive(false);
            view.newBanner?.SetActive(Array.IndexOf(oldProducts, id) < 0);
            if (view.levelTxt != null)
                view.levelTxt.Text = LocalizationUtils.SafeLocalizeAndFormat(BrnxTermKeys.Generic.LevelNumberAbbreviated, product?.mergeItemConfig.sequencePlaceIndex ?? 0);
        }
        for (var i = products.Length; i < producesItemControllers.Length; i++) producesItemControllers[i].SceneObject.SetActive(false);
        return true;
    }

    // The reveal, timed from the end of the fade-in; the close button takes taps at its end (2.4 s).
    private void PlayReveal()
    {
        _reveal?.Kill();
        var sequence = Tween.Sequence().SetLink(SceneObject);
        if (_eventHolder != null) sequence.Append(_eventHolder.Transform.DoScale(Vector2.One, 0.3f));
        else sequence.AppendInterval(0.3f);
        sequence.AppendCallback(() => SoundEffectsManager.Instance?.PlayPopupEventSound(true));
        if (_eventIconOld != null)
        {
            sequence.Append(_eventIconOld.Transform.DoScale(new Vector2(1.4f), 0.2f));
            sequence.Append(_eventIconOld.Transform.DoScale(Vector2.One, 0.1f));
        }
        else sequence.AppendInterval(0.3f);
        if (_progressSlider != null) sequence.Append(_progressSlider.DoFillAmount(1f, 0.4f));
        else sequence.AppendInterval(0.4f);
        sequence.AppendCallback(() =>
        {
            _updateParticles?.Restart();
            _eventIconOld?.SceneObject.SetActive(false);
            _eventIconNew?.SceneObject.SetActive(true);
        });
        sequence.Append(ScaleUp(_title1?.SceneObject, 0.4f));
        sequence.Join(ScaleUp(_title2Background, 0.4f));
        sequence.AppendInterval(0.1f);
        sequence.AppendCallback(() =>
        {
            foreach (var particles in _headerParticles) particles.Restart();
        });
        sequence.Append(ScaleUp(_rewardHolder, 0.3f));
        sequence.AppendInterval(0.3f);
        sequence.Append(ScaleUp(_tapToContinue?.SceneObject, 0.3f));
        sequence.AppendCallback(() =>
        {
            if (_tapToContinue != null) _tapToContinue.Interactable = true;
        });
        _reveal = sequence;
    }

    private static Tween ScaleUp(SceneObject? part, float seconds) =>
        part != null ? part.Transform.DoScale(Vector2.One, seconds) : Tween.Sequence().AppendInterval(seconds);

    private static void ScaleToZero(SceneObject? part)
    {
        if (part == null) return;
        part.Transform.DoKill();
        part.Transform.LocalScale = Vector2.Zero;
    }

    /// <summary>A level-up popup problem worth reporting; made to be logged, never thrown.</summary>
    public sealed class GeneratorsUpCompletedPopupException : Exception
    {
        public GeneratorsUpCompletedPopupException(string message) : base(message)
        {
        }
    }
}
