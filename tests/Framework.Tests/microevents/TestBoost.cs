/*
 * Supplies a complete micro event kind for the tests: its data, state, controller, popup and
 * button. The transformer turns a row into a map with the keys "n" and "f" and reads such a map
 * back into a TestBoostConfig, whose factor the controller then serves. A start and a button click
 * both go through ShowPopup, which needs a current event and a popup whose Awake has run. Create
 * therefore has to come before an event can be shown or started.
 */
using System.Text.Json.Serialization;
using Engine.Async;
using Engine.Core;
using Engine.UI;
using Quorvanta.Features.Runtime;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.Save.Runtime;
using ReriDiraDovo.Runtime;

namespace Framework.Tests.microevents;

/// <summary>The configuration of a test boost: a name ("n") and a factor ("f", a double).</summary>
public sealed record TestBoostConfig(string Name, double Factor);

/// <summary>A configuration row of the test kind.</summary>
public sealed class TestBoostRow : AirtableDataAsset
{
    public string EngineId = "";
    public string EventName = "";
    public float Factor;
}

public sealed class TestBoostTransformer : MicroEventDataTransformerBase
{
    public override Dictionary<string, object?> TransformAirtableData(AirtableDataAsset data)
    {
        if (data is not TestBoostRow row) throw new ArgumentException("Data is not of type TestBoostRow");
        // The factor is widened to double because TransformFirestoreData accepts a boxed double
        // and nothing else; a float boxed as it stands would make that method throw.
        return new Dictionary<string, object?> { ["n"] = row.EventName, ["f"] = (double)row.Factor };
    }

    public override object TransformFirestoreData(Dictionary<string, object?> data)
    {
        if (!data.TryGetValue("n", out var name) || name is not string text) throw new ArgumentException("Event name is missing or invalid");
        if (!data.TryGetValue("f", out var factor) || factor is not double number) throw new ArgumentException("Factor is missing or invalid");
        return new TestBoostConfig(text, number);
    }
}

public sealed class TestBoostStateDto : MicroEventIdStateDto<TestBoostStateDto>;

/// <summary>The test kind: while it holds an event its factor applies; it starts through its popup like the game's kinds.</summary>
public sealed class TestBoostController : MicroEventControllerBase<TestBoostConfig, TestBoostStateDto>
{
    /// <summary>
    /// Has to equal the "t" of the seeded definitions and the "kind" of the descriptor, or the
    /// controller would not be matched with either.
    /// </summary>
    public const string Kind = "testBoost";

    public int Updates;
    public int Ends;
    public string? Flavour;

    public override string FeaturePersistentStateKey => "testBoostMicroEventState";

    /// <summary>
    /// Without a current event the factor is the neutral 1 and the result false, so a caller may
    /// multiply either way. With me_a held it is 1.5 and true.
    /// </summary>
    public bool TryGetFactor(out double factor)
    {
        factor = 1;
        if (!TryCacheAndGetCurrentMicroEventConfigurationData(out var data)) return false;
        factor = data!.Factor;
        return true;
    }

    /// <summary>
    /// A click passes no start callback, so it only shows the popup again; nothing waits for the
    /// task.
    /// </summary>
    public override void OnMicroEventButtonClicked() => ShowPopup(null).Forget();

    protected override Task<bool> StartMicroEventInternal(Func<Task<bool>> onMicroEventStarted) => ShowPopup(onMicroEventStarted);

    protected override void UpdateMicroEventInternal() => Updates++;

    protected override void EndMicroEventInternal() => Ends++;

    protected override void ApplyDescriptorValues(MicroEventControllerDescriptor descriptor) =>
        Flavour = MicroEventControllerDescriptor.ReadString(descriptor.Data, "flavour");

    /// <summary>
    /// With no current event or no popup this completes at once with false, and the callback is not
    /// passed on.
    /// </summary>
    private Task<bool> ShowPopup(Func<Task<bool>>? onMicroEventStarted) =>
        TryCacheAndGetCurrentMicroEventConfigurationData(out var data) && TestBoostPopup.Instance is { } popup
            ? ShowMicroEventPopup(popup, data!, onMicroEventStarted)
            : Task.FromResult(false);
}

public sealed class TestBoostPopup : MicroEventPopupBase<TestBoostController, TestBoostConfig>
{
    public static TestBoostPopup? Instance { get; private set; }

    public TestBoostConfig? Data => _eventData;

    public static TestBoostPopup Create()
    {
        var root = new SceneObject("TestBoostPopup");
        var content = new SceneObject("Content", root);
        content.AddComponent<OpacityGroup>();
        // Only the content is switched off; the popup component sits on the root, which stays
        // active.
        content.SetActive(false);
        var time = new SceneObject("Time", content).AddComponent<Label>();
        return root.AddComponent<TestBoostPopup>(p =>
        {
            p._content = content;
            p._timeRemainingTexts = [time];
        });
    }

    protected override void Awake() => Instance = this;
}

public sealed class TestBoostButton : MicroEventButtonBase<TestBoostController>
{
    /// <summary>
    /// Looked up anew on each read, so the button finds the controller made by a restart and gives
    /// null while none is registered.
    /// </summary>
    protected override TestBoostController? _Controller =>
        FeatureControllerBase.TryGetFeatureController<TestBoostController>(out var controller) ? controller : null;

    public static TestBoostButton Create(bool setInactive, bool withLabel = true)
    {
        var holder = new SceneObject("TestBoostButtonHolder");
        var root = new SceneObject("ButtonRoot", holder);
        var label = withLabel ? new SceneObject("Time", root).AddComponent<Label>() : null;
        // The component lives on the holder and not on the button root, so switching the root off
        // leaves the component's own object active.
        return holder.AddComponent<TestBoostButton>(b =>
        {
            b._buttonRoot = root.Transform;
            b._timeRemainingText = label;
            b._setButtonRootInactiveWhenEventNotRunning = setInactive;
        });
    }
}
