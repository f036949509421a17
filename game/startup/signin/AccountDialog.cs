using System.Numerics;
using Brewnix.Shell;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Platform.Cloud.Auth;
using Quorvanta.UI.Runtime;

namespace Brewnix.Startup;

/// <summary>
/// The provider's sign-in screen as this game shows it: the player types a provider account name and taps
/// Sign in, or Cancel (the back button cancels too). The name is bounded printable text, kept only in the
/// field until the answer is given and never logged. It covers every screen, swallows the touches beneath
/// and survives scene loads; destroying it from outside cancels it, so no sign-in waits for ever.
/// </summary>
public sealed class AccountDialog : SceneBehaviour
{
    public const int SortingOrder = 4000;

    /// <summary>The longest account name the field takes.</summary>
    public const int MaxAccountNameLength = 64;

    public const float FadeSeconds = 0.2f;

    /// <summary>Scene settings: the parts the builder made.</summary>
    public TextField? _nameField;
    public Button? _signInButton;
    public Button? _cancelButton;
    public Label? _title;
    public OpacityGroup? _group;

    private readonly TaskCompletionSource<string?> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private static AccountDialog? _open;
    private IDisposable? _back;

    static AccountDialog() => StaticState.OnReset(() => _open = null);

    /// <summary>The dialog waiting for an answer, or null.</summary>
    public static AccountDialog? Open => _open is { IsDestroyed: false } open ? open : null;

    public AuthProvider Provider { get; private set; }

    /// <summary>The trimmed name, or null when the player cancelled.</summary>
    public Task<string?> Answer => _answer.Task;

    /// <summary>
    /// Shows the dialog for <paramref name="provider"/> and waits for the player. A dialog still open is
    /// cancelled first; a cancelled token closes this one as a cancel.
    /// </summary>
    public static async Task<string?> AskAsync(AuthProvider provider, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        Open?.Cancel();
        var dialog = Build(provider);
        _open = dialog;
        await using var registration = cancellationToken.Register(() => Engine.Async.MainThread.Post(dialog.Cancel));
        return await dialog.Answer;
    }

    /// <summary>Bound to the Sign in button and to Enter: answers with the trimmed name, when there is one.</summary>
    public void SignIn()
    {
        var name = (_nameField?.Text ?? "").Trim();
        if (name.Length == 0) return;
        Close(name);
    }

    /// <summary>Bound to the Cancel button and the back button.</summary>
    public void Cancel() => Close(null);

    protected override void OnEnable() => _back = BackButton.Register(SortingOrder, () =>
    {
        Cancel();
        return true;
    });

    protected override void OnDisable()
    {
        _back?.Dispose();
        _back = null;
    }

    protected override void Update()
    {
        if (_signInButton != null) _signInButton.Interactable = (_nameField?.Text ?? "").Trim().Length > 0;
    }

    protected override void OnDestroy()
    {
        _answer.TrySetResult(null);
        if (_open == this) _open = null;
    }

    private void Close(string? name)
    {
        if (!_answer.TrySetResult(name)) return;
        if (_open == this) _open = null;
        _nameField?.SetTextWithoutNotify("");
        if (_group == null)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _group.Interactable = false;
        _group.DoFade(0f, FadeSeconds).SetUpdate(unscaled: true).SetLink(SceneObject)
            .OnComplete(() => SceneObject.Destroy(SceneObject));
    }

    /// <summary>The dialog on its own canvas: a card with the provider's title, the name field and the two buttons.</summary>
    private static AccountDialog Build(AuthProvider provider)
    {
        var canvas = Ui.Canvas("AccountDialog", SortingOrder);
        var root = canvas.SceneObject;
        SceneObject.DontDestroyOnLoad(root);
        var content = UIRect.Create("Content", root).Stretch();
        var group = content.SceneObject.AddComponent<OpacityGroup>();
        group.Alpha = 0f;
        content.SceneObject.AddComponent<InputBlocker>().Color = Style.Colors.Dim;

        var card = Ui.Panel(content.SceneObject, "Card", new Vector2(900, 800));
        PopupLook.ApplyCard(card);
        var header = Ui.Panel(card.SceneObject, "Header", new Vector2(0, 150), PanelKind.Header);
        header.Rect.AnchorMin = new Vector2(0, 1);
        header.Rect.AnchorMax = new Vector2(1, 1);
        header.Rect.Pivot = new Vector2(0.5f, 1);
        PopupLook.ApplyHeader(header, ProviderColor(provider));
        var title = Ui.Label(header.SceneObject, "Title", "", Vector2.Zero, PopupLook.TitleSize, bold: true);
        title.Rect.Stretch(40, 10, 40, 10);
        PopupLook.ApplyTitle(title);
        title.AutoSize = true;
        title.FontSizeMin = 30;
        title.FontSizeMax = PopupLook.TitleSize;
        title.WordWrap = false;
        ShellArt.Localize(title, AccountTerms.DialogTitle, ProviderName(provider));

        var badge = Ui.Panel(card.SceneObject, "Badge", new Vector2(150), PanelKind.Inset);
        badge.CornerRadius = Style.Radius.Pill;
        badge.Rect.Anchor(new Vector2(0.5f, 1));
        badge.Rect.AnchoredPosition = new Vector2(0, -175);
        Ui.Image(badge.SceneObject, "Icon", ShellArt.Icon(ProviderIcon(provider)), new Vector2(96));

        var prompt = Ui.Label(card.SceneObject, "Prompt", "", new Vector2(780, 90), Style.FontSizes.Body);
        prompt.Rect.Anchor(new Vector2(0.5f, 1));
        prompt.Rect.AnchoredPosition = new Vector2(0, -335);
        ShellArt.Localize(prompt, AccountTerms.DialogPrompt, ProviderName(provider));

        var field = Ui.TextField(card.SceneObject, "AccountName", "", new Vector2(760, 110));
        UIRect.Of(field.SceneObject).Anchor(new Vector2(0.5f, 1));
        UIRect.Of(field.SceneObject).AnchoredPosition = new Vector2(0, -440);
        field.MaxLength = MaxAccountNameLength;
        field.CharacterFilter = TextFilters.Printable;
        if (field.PlaceholderLabel != null) LabelTextTarget.Localize(field.PlaceholderLabel, AccountTerms.DialogPlaceholder);

        var cancel = Ui.Button(card.SceneObject, "CancelButton", "", ButtonKind.Secondary, new Vector2(340, PopupLook.ButtonHeight));
        UIRect.Of(cancel.SceneObject).Anchor(new Vector2(0.5f, 0));
        UIRect.Of(cancel.SceneObject).AnchoredPosition = new Vector2(-190, 64);
        LabelTextTarget.Localize(cancel.GetComponentInChildren<Label>(includeInactive: true)!, AccountTerms.DialogCancel);
        var signIn = Ui.Button(card.SceneObject, "SignInButton", "", ButtonKind.Primary, new Vector2(340, PopupLook.ButtonHeight));
        UIRect.Of(signIn.SceneObject).Anchor(new Vector2(0.5f, 0));
        UIRect.Of(signIn.SceneObject).AnchoredPosition = new Vector2(190, 64);
        LabelTextTarget.Localize(signIn.GetComponentInChildren<Label>(includeInactive: true)!, AccountTerms.DialogSignIn);

        var dialog = root.AddComponent<AccountDialog>(d =>
        {
            d.Provider = provider;
            d._nameField = field;
            d._signInButton = signIn;
            d._cancelButton = cancel;
            d._title = title;
            d._group = group;
        });
        signIn.OnClick.AddListener(dialog.SignIn);
        cancel.OnClick.AddListener(dialog.Cancel);
        field.OnSubmit.AddListener(_ => dialog.SignIn());
        group.DoFade(1f, FadeSeconds).SetUpdate(unscaled: true).SetLink(root);
        field.Focus();
        return dialog;
    }

    private static string ProviderName(AuthProvider provider) => provider.ToString();

    private static string ProviderIcon(AuthProvider provider) => provider switch
    {
        AuthProvider.Facebook => "account_social",
        _ => "account_mail",
    };

    private static Color ProviderColor(AuthProvider provider) => provider == AuthProvider.Facebook ? Style.Colors.Pink : Style.Colors.Mint;
}
