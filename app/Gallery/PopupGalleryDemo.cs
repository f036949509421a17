using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using MotionConfigs;
using PopupInitializationError = Quorvanta.UI.Runtime.InitializablePopupControllerBase.PopupInitializationError;
using Quorvanta.Audio.Runtime;
using Quorvanta.Localization.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.App.Gallery;

/// <summary>
/// A popup of the gallery: its card pops in with the "config/motion/PopupOpenScale" record while its
/// content fades in, and its button closes it. Its initialisation answers what the gallery set, so one
/// of them can stand for a feature that cannot open.
/// </summary>
public sealed class GalleryDemoPopupController : InitializablePopupControllerBase
{
    public const string OpenScaleAsset = "config/motion/PopupOpenScale";

    public PopupInitializationError _initializationResult;
    public Transform? _card;

    public override bool CanBeShownOverPopup() => true;

    protected override PopupInitializationError TryInitializePopup() => _initializationResult;

    protected override void OnFinishInitialize()
    {
        SceneObjectUtils.ChangeCanvasVisibility(_content, 1f, null, CloseFadeSeconds);
        if (_card == null) return;
        var open = Assets.TryLoad<Scale3DTweenConfigAsset>(OpenScaleAsset, out var asset)
            ? asset.TweenConfig
            : new Scale3DTweenConfig(Vector3.One) { m_duration = 0.25f };
        _card.LocalScale = new Vector2(0.85f);
        _card.DOScale(open);
    }
}

/// <summary>
/// A gallery section for popups: a button that queues three popups over each other (two that open and
/// one whose feature is unavailable, which gives way to the shared error popup).
/// It brings its own popup canvas, popup manager, error popup and sound effects when none are live.
/// </summary>
public sealed class PopupGalleryDemo
{
    public const int PopupCanvasOrder = 500;

    private sealed class ReadyAtOnce : PopupManagerInitializationDataAsset
    {
        public override Task InitializePopupManager() => Task.CompletedTask;
    }

    private PopupGalleryDemo(PopupManagerController manager, Button trigger, GalleryDemoPopupController[] popups)
    {
        Manager = manager;
        Trigger = trigger;
        Popups = popups;
    }

    public PopupManagerController Manager { get; }

    /// <summary>The "Show popups" button, under the parent given to <see cref="Build"/>; the caller places it.</summary>
    public Button Trigger { get; }

    /// <summary>The normal popup, the one stacked over it and the one that cannot open, in queueing order.</summary>
    public IReadOnlyList<GalleryDemoPopupController> Popups { get; }

    /// <summary>Builds the demo; the trigger button goes under <paramref name="buttonParent"/>.</summary>
    public static PopupGalleryDemo Build(SceneObject buttonParent)
    {
        ArgumentNullException.ThrowIfNull(buttonParent);
        if (SoundEffectsManager.Instance == null) SoundEffectsManager.CreateDefault();

        var root = new SceneObject("Popups");
        root.AddComponent<Canvas>().SortingOrder = PopupCanvasOrder;
        root.AddComponent<CanvasScaler>();
        var error = GenericErrorPopupController.Create(root);
        var popups = new[]
        {
            Sample(root, "PastryPopup", "Gallery/Popups/PastryTitle", "Gallery/Popups/PastryBody", PopupLook.Mint, new Vector2(0, 420)),
            Sample(root, "RegularPopup", "Gallery/Popups/RegularTitle", "Gallery/Popups/RegularBody", PopupLook.CoffeeLight, new Vector2(0, -260)),
            Sample(root, "GardenPopup", "Gallery/Popups/GardenTitle", "Gallery/Popups/GardenBody", PopupLook.Mint, Vector2.Zero,
                PopupInitializationError.TryAgain),
        };
        var manager = PopupManagerController.Instance ?? root.AddComponent<PopupManagerController>(m =>
        {
            m._initializer = new ReadyAtOnce();
            m._genericErrorPopup = error;
        });

        var demo = new PopupGalleryDemo(manager, TriggerButton(buttonParent), popups);
        demo.Trigger.OnClick.AddListener(demo.QueuePopups);
        return demo;
    }

    /// <summary>Queues the three popups over others: one shows each frame, stacked on the one before.</summary>
    public void QueuePopups()
    {
        SoundEffectsManager.Instance?.PlayOkSound(true);
        Manager.ShowPopup(Popups[0], true);
        Manager.ShowPopup(Popups[1], true);
        Manager.ShowPopup(Popups[2], true);
    }

    private static GalleryDemoPopupController Sample(SceneObject parent, string name, string titleTerm, string bodyTerm, Color header,
        Vector2 offset, PopupInitializationError result = PopupInitializationError.None)
    {
        var root = UIRect.Create(name, parent).Stretch();
        var frame = PopupFrame.Build(root.SceneObject, new Vector2(780, 600), BrnxTermKeys.Generic.Close, header);
        frame.Card.Rect.AnchoredPosition = offset;
        LabelTextTarget.Localize(frame.Title, titleTerm);
        LabelTextTarget.Localize(frame.Body, bodyTerm);
        var popup = root.SceneObject.AddComponent<GalleryDemoPopupController>(p =>
        {
            p._content = frame.Content;
            p._card = frame.Card.Transform;
            p._initializationResult = result;
        });
        frame.Button.OnClick.AddListener(popup.ClosePopup);
        return popup;
    }

    private static Button TriggerButton(SceneObject parent)
    {
        var rect = UIRect.Create("ShowPopupsButton", parent);
        rect.SizeDelta = new Vector2(420, PopupLook.ButtonHeight);
        var image = rect.SceneObject.AddComponent<Image>();
        PopupLook.ApplyButton(image, accent: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = UIRect.Create("Label", rect.SceneObject).Stretch(20, 8, 20, 8).SceneObject.AddComponent<Label>();
        PopupLook.ApplyBody(label, PopupLook.ButtonTextSize, bold: true);
        label.Alignment = TextAnchor.Center;
        label.WordWrap = false;
        label.AutoSize = true;
        label.FontSizeMin = 20;
        label.FontSizeMax = PopupLook.ButtonTextSize;
        label.RaycastTarget = false;
        LabelTextTarget.Localize(label, "Gallery/Popups/Show");
        return button;
    }
}
