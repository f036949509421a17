using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Platform.Local;

/// <summary>
/// A system dialog of a local stand-in service (the test store's purchase sheet, the consent form, the test
/// ad), drawn with the engine's UI in the game's style on its own overlay canvas above every game screen and
/// kept across scene loads. It is answered once: by one of its buttons, by the back button (the newest open
/// dialog only) or, when it is destroyed from outside, with its back answer, so no caller waits for ever.
/// A cancelled token closes it and cancels <see cref="Answer"/>.
/// </summary>
internal sealed class LocalDialog<TAnswer>
{
    private static IDialogLook Look => DialogLook.Current;

    private readonly TaskCompletionSource<TAnswer> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TAnswer _backAnswer;
    private CancellationTokenRegistration _cancellation;
    private IDisposable? _back;

    private LocalDialog(SceneObject root, SceneObject content, TAnswer backAnswer)
    {
        Root = root;
        Content = content;
        _backAnswer = backAnswer;
    }

    /// <summary>The dialog's canvas object (its name is the dialog's name).</summary>
    public SceneObject Root { get; }

    /// <summary>The full-screen layer the dialog's parts go under (the dim is its first child).</summary>
    public SceneObject Content { get; }

    public Task<TAnswer> Answer => _answer.Task;

    public bool IsOpen => !_answer.Task.IsCompleted;

    /// <summary>Opens a dialog over everything; <paramref name="dim"/> is the colour behind its parts.</summary>
    public static LocalDialog<TAnswer> Open(string name, TAnswer backAnswer, Color dim, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var canvas = Look.Canvas(name, LocalDialogs.SortingOrder);
        var root = canvas.SceneObject;
        SceneObject.DontDestroyOnLoad(root);
        var content = UIRect.Create("Content", root).Stretch();
        var group = content.SceneObject.AddComponent<OpacityGroup>();
        group.Alpha = 0f;
        content.SceneObject.AddComponent<InputBlocker>().Color = dim;
        group.DoFade(1f, LocalDialogs.FadeSeconds).SetUpdate(unscaled: true).SetLink(root);

        var dialog = new LocalDialog<TAnswer>(root, content.SceneObject, backAnswer);
        root.AddComponent<LocalDialogLifetime>().Ended = () => dialog.Close(backAnswer);
        // Above every game screen, the newest dialog hears the back button first, as only the top sheet would on a phone.
        dialog._back = BackButton.Register(LocalDialogs.SortingOrder, () =>
        {
            dialog.Back();
            return true;
        });
        if (ct.CanBeCanceled) dialog._cancellation = ct.Register(() => MainThread.Post(dialog.Cancel));
        return dialog;
    }

    /// <summary>A button in the game's style that answers the dialog with <paramref name="answer"/>.</summary>
    public Button AddButton(SceneObject parent, string name, string text, DialogButtonKind kind, Vector2 size, TAnswer answer)
    {
        var button = Look.Button(parent, name, text, kind, size);
        button.OnClick.AddListener(() => Close(answer));
        return button;
    }

    /// <summary>Answers the dialog (the first answer wins) and removes it from the screen.</summary>
    public void Close(TAnswer answer)
    {
        if (!_answer.TrySetResult(answer)) return;
        End();
    }

    private void Back() => Close(_backAnswer);

    private void Cancel()
    {
        if (!_answer.TrySetCanceled()) return;
        End();
    }

    private void End()
    {
        _cancellation.Dispose();
        _back?.Dispose();
        if (!Root.IsDestroyed) SceneObject.Destroy(Root);
    }
}

/// <summary>What the open local dialogs share: their drawing order (which is also where they hear the back button).</summary>
internal static class LocalDialogs
{
    /// <summary>Above every game canvas, the scene-swap curtain included.</summary>
    public const int SortingOrder = 5000;

    public const float FadeSeconds = 0.15f;
}

/// <summary>Ends its dialog when the dialog's canvas is destroyed by anything but the dialog itself.</summary>
internal sealed class LocalDialogLifetime : SceneBehaviour
{
    public Action? Ended { get; set; }

    protected override void OnDestroy() => Ended?.Invoke();
}
