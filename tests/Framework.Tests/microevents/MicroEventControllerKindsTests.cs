/*
 * Checks how JSON descriptors become the controllers of the micro event kinds. The tests write
 * descriptors before StartFeature, because the controllers exist by the time it returns, and then
 * read what was made and what was logged. The last test skips the feature start and asks the
 * loader for its templates directly.
 */
using Engine.Core;
using Quorvanta.MicroEvents.Runtime;

namespace Framework.Tests.microevents;

public sealed class MicroEventControllerKindsTests : MicroEventsTest
{
    [Fact]
    public void Only_descriptors_of_registered_kinds_make_type_controllers_and_bad_ones_are_logged_and_skipped()
    {
        // The four cases are a kind that is not registered, no kind, JSON that breaks off, and a
        // known kind whose level is text.
        WriteDescriptor("A_Unknown", """{"kind": "System.Diagnostics.Process", "_microEventType": "energySelector"}""");
        WriteDescriptor("B_NoKind", """{"_microEventType": "x"}""");
        WriteDescriptor("C_Broken", """{"kind": """);
        WriteDescriptor("D_BadLevel", """{"kind": "testBoost", "_requiredLevelToUnlock": "high"}""");
        SeedDocument();
        StartFeature();

        // D_BadLevel also names testBoost, so the key found here belongs to another, valid
        // descriptor.
        Assert.Equal(["testBoost"], Controller.MicroEventControllersByType.Keys);
        var skipped = Logged(LogLevel.Error, "MicroEventControllerKinds: the descriptor MicroEvents/Controllers/");
        Assert.Equal(4, skipped.Count);
        Assert.Contains("MicroEventControllerKinds: the descriptor MicroEvents/Controllers/A_Unknown.json is skipped: \"System.Diagnostics.Process\" is not a known micro event controller kind.", skipped);
    }

    [Fact]
    public void A_second_descriptor_of_a_type_already_made_is_refused()
    {
        // Level 7 marks the twin: reading 3 below proves that the first controller stayed.
        WriteDescriptor("UTwin", """{"kind": "testBoost", "_requiredLevelToUnlock": 7}""");
        SeedDocument();
        StartFeature();

        Assert.Single(Controller.SceneObject.Children);
        Assert.Equal(3, Boost.RequiredLevelToUnlock);
        Assert.Contains(Log.Exceptions, e => e is MicroEventsControllerException { Message: "Duplicate MicroEventController found for micro event type testBoost." });
    }

    [Fact]
    public void The_templates_hand_the_designers_tool_their_controllers_without_waking_them()
    {
        var templates = ResourcesMicroEventsDataLoader.LoadMicroEventControllers();

        var controllers = ResourcesMicroEventsDataLoader.GetMicroEventControllersFromSceneObjects(templates);

        var controller = Assert.IsType<TestBoostController>(Assert.Single(controllers));
        Assert.Equal("testBoost", controller.MicroEventType);
        // A controller that had been woken would be found by this lookup.
        Assert.False(Quorvanta.Features.Runtime.FeatureControllerBase.TryGetFeatureController<TestBoostController>(out _));
        Assert.Same(templates, ResourcesMicroEventsDataLoader.LoadMicroEventControllers());
    }
}
