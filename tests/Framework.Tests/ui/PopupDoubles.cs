using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Framework.Tests.ui;

/// <summary>A popup that records what the manager asks of it and reports its close at once.</summary>
internal class TestPopup : PopupControllerBase
{
    public bool CanShow = true;
    public bool Over;
    public bool AppLaunch;
    public Func<Task>? Ready;
    public int Shown;
    public int Closed;
    public bool ReportsCloseAtOnce = true;
    public readonly List<string> Log = new();

    public override bool CanShowPopup() => CanShow;

    public override bool CanBeShownOverPopup() => Over;

    public override bool ShouldShowOnAppLaunch() => AppLaunch;

    public override Task AwaitUntilPopupIsReadyToOpen() => Ready?.Invoke() ?? Task.CompletedTask;

    public override void ShowPopup()
    {
        Shown++;
        Log.Add("shown, current " + (PopupManagerController.Instance?.CurrentlyShownPopup == this));
    }

    public override void ClosePopup()
    {
        Closed++;
        if (ReportsCloseAtOnce) ReportClosed();
    }

    public void ReportClosed() => PopupManagerController.Instance?.CloseCurrentPopup(this);

    public void RaiseClose() => SendCloseEvent();

    public static T Create<T>(string name, Action<T>? configure = null) where T : TestPopup, new() =>
        new SceneObject(name).AddComponent<T>(p => configure?.Invoke(p));

    public static TestPopup Create(string name, Action<TestPopup>? configure = null) => Create<TestPopup>(name, configure);
}

/// <summary>Only opts into the app-launch pass.</summary>
internal sealed class AppLaunchOnlyPopup : TestPopup
{
    public override bool ShouldShowOnAppLaunch() => true;
}

/// <summary>The game's gate as a switch.</summary>
internal sealed class TestCanShowPopupsChecker : PopupManagerCanShowPopupsChecker
{
    public bool Open = true;
    public int Asked;

    public override bool CanShowPopups()
    {
        Asked++;
        return Open;
    }
}

/// <summary>The game's initializer: completes when the test says the game is ready.</summary>
internal sealed class TestPopupManagerInitializer : PopupManagerInitializationDataAsset
{
    public readonly TaskCompletionSource Ready = new();
    public int Calls;

    public override Task InitializePopupManager()
    {
        Calls++;
        return Ready.Task;
    }
}

/// <summary>A checker whose answer the test sets.</summary>
internal sealed class TestAllowShowOverPopupsChecker : AllowShowOverPopupsChecker
{
    public bool Allow = true;

    public override bool CanBeShownOverPopup() => Allow;
}
