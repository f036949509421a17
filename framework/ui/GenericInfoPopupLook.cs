using System.Numerics;
using Engine.Core;
using Engine.Localization;
using Engine.Rendering;
using Engine.UI;
using MotionConfigs;
using Quorvanta.Audio.Runtime;
using Quorvanta.Localization.Runtime;

namespace Quorvanta.UI.Runtime;

/// <summary>One row of an info page: an icon (a numbered badge when none) and a text or term.</summary>
public readonly record struct InfoPageRow(string Text, Sprite? Icon = null);

public sealed partial class GenericInfoPopupController
{
    public const float PartPopSeconds = 0.2f;
    private const float RowHeight = 150f;

    private UIRect? _pageArea;

    /// <summary>
    /// The info popup in the game's look under <paramref name="parent"/> (a popup canvas): a card with a
    /// mint header for the page title, a page area and an OK button that closes it. Pages are added
    /// with <see cref="AddPage"/>.
    /// </summary>
    public static GenericInfoPopupController Create(SceneObject parent, string name = "GenericInfoPopup")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = UIRect.Create(name, parent).Stretch();
        var frame = PopupFrame.Build(root.SceneObject, new Vector2(860, 1040), BrnxTermKeys.Generic.Ok, Style.Colors.Mint);
        frame.Body.SceneObject.SetActive(false);
        var pages = UIRect.Create("Pages", frame.Card.SceneObject).Stretch(50, Style.ButtonHeight + 90, 50, 185);
        var popup = root.SceneObject.AddComponent<GenericInfoPopupController>(p =>
        {
            p._content = frame.Content;
            p._titleText = frame.Title;
        });
        popup._pageArea = pages;
        frame.Button.OnClick.AddListener(popup.ClosePopup);
        return popup;
    }

    /// <summary>
    /// Adds a page of rows that pop in one after another (0.2 s each, out-back, with the popup sound)
    /// after the sequencer's initial delay; <paramref name="title"/> and row texts may be terms.
    /// </summary>
    public InfoPopupConfiguration AddPage(string id, string title, params InfoPageRow[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var area = _pageArea ?? UIRect.Of(_content ?? SceneObject);
        var page = UIRect.Create("Page_" + id, area.SceneObject).Stretch();
        var column = page.SceneObject.AddComponent<VerticalLayout>();
        column.Spacing = Style.Spacing;
        column.ChildControlHeight = false;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = TextAnchor.Top;

        var sound = SoundEffectsManager.Instance?.PopupEventClip;
        var parts = new UITools.InfoTweenSequencer.InfoTween[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = Row(page.SceneObject, i, rows[i]);
            parts[i] = new UITools.InfoTweenSequencer.InfoTween(row.Transform, new Scale3DTweenConfig(Vector3.One) { m_duration = PartPopSeconds },
                audioClipConfig: sound);
        }
        page.SceneObject.SetActive(false);

        var configuration = new InfoPopupConfiguration(id, title, page.SceneObject, new UITools.InfoTweenSequencer(UITools.InfoTweenSequencer.DefaultInitialDelay, parts));
        _infoPopupConfigurations = [.. _infoPopupConfigurations, configuration];
        return configuration;
    }

    private static UIRect Row(SceneObject page, int index, InfoPageRow content)
    {
        var row = Ui.Panel(page, "Row" + index, new Vector2(0, RowHeight), PanelKind.Inset);
        row.RaycastTarget = false;
        Image icon;
        if (content.Icon != null) icon = Ui.Image(row.SceneObject, "Icon", content.Icon, new Vector2(104));
        else
        {
            icon = Ui.Panel(row.SceneObject, "Badge", new Vector2(92), PanelKind.Pill);
            icon.Color = index % 2 == 0 ? Style.Colors.Mint : Style.Colors.Pink;
            var number = Ui.Label(icon.SceneObject, "Number", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                Vector2.Zero, Style.FontSizes.Button, bold: true);
            number.Rect.Stretch();
        }
        icon.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0.5f));
        icon.Rect.AnchoredPosition = new Vector2(80, 0);

        var text = Ui.Label(row.SceneObject, "Text", "", Vector2.Zero, Style.FontSizes.Body, TextAnchor.Left);
        text.Rect.Stretch(150, 12, 28, 12);
        text.AutoSize = true;
        text.FontSizeMin = 22;
        text.FontSizeMax = Style.FontSizes.Body;
        text.RaycastTarget = false;
        if (LocalizationManager.HasTerm(content.Text)) LabelTextTarget.Localize(text, content.Text);
        else text.Text = content.Text;
        return row.Rect;
    }
}
