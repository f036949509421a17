/*
 * Tests how deep links travel from the device service through the controller's queue to the
 * processors. The constructor prepares the assets folder, the fake service and the processor kind;
 * CreateController then writes processor files and adds the controller, which picks up the
 * service's current link and listens for more. Tests deliver URLs, run ProcessUniversalLink to its
 * result, and check the queue, the processors' records and the logged exceptions. Setup goes
 * through static state (asset root, device services, processor kinds, controller instance), so its
 * order matters.
 */
using Engine.Core;
using Framework.Tests.Support;
using Framework.Tests.ui;
using Platform.Device;
using Quorvanta.UniversalLinks.Runtime;
using LinkException = Quorvanta.UniversalLinks.Runtime.UniversalLinksController.UniversalLinksControllerException;

namespace Framework.Tests.universallinks;

public sealed class UniversalLinksControllerTests : HeadlessFrameworkTest
{
    /// <summary>
    /// The host has to equal LinkAssetsFolder.Domain, which Create writes into the configuration;
    /// otherwise these links would count as foreign.
    /// </summary>
    private const string App = "https://play.brewnix.example";
    private readonly FakeDeepLinks _links = new();
    private readonly string _root;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the fake service and the folder start
    /// fresh. The kind has to be registered before a controller loads files that name it.
    /// </summary>
    public UniversalLinksControllerTests()
    {
        _root = LinkAssetsFolder.Create(Game.DataPath);
        DeviceServices.DeepLinks = _links;
        UniversalLinkProcessorAssets.RegisterKind<ScriptedLinkProcessor>("scripted");
    }

    private UniversalLinksController CreateController(params string[] paths)
    {
        // The numeric prefix keeps equal paths in separate files and makes the names sort in
        // argument order: ("rmd", "rmd") gives 00_rmd and 01_rmd.
        for (var k = 0; k < paths.Length; k++)
            LinkAssetsFolder.AddProcessor(_root, $"{k:00}_{paths[k]}", $$"""{"processor": "scripted", "_path": "{{paths[k]}}"}""");
        // The component comes last because its processors, and a link already held by the service,
        // are expected to be there as soon as it is added.
        return new SceneObject("UniversalLinks").AddComponent<UniversalLinksController>();
    }

    /// <summary>
    /// The index matches the argument position in CreateController, and the cast holds because the
    /// files that load there are of the "scripted" kind.
    /// </summary>
    private static ScriptedLinkProcessor Processor(UniversalLinksController controller, int index) => (ScriptedLinkProcessor)controller.Processors[index];

    /// <summary>
    /// Drives the game until the asynchronous call has finished, so a test can assert on its result
    /// in the next line.
    /// </summary>
    private bool Process(UniversalLinksController controller) => Game.Run(OnMain.Call(controller.ProcessUniversalLink));

    /// <summary>
    /// Also checks the type: an exception of another class in the log fails the test that reads
    /// this.
    /// </summary>
    private List<string> Reports => Log.Exceptions.Select(e => Assert.IsType<LinkException>(e).Message).ToList();

    /// <summary>
    /// The prefix is removed only as a whole leading segment: "/gamer" keeps its name and a later
    /// "game" stays. Empty segments and empty query parts are skipped. The path keeps its escapes
    /// ("a%20b"), while query keys and values are decoded after splitting, so "v%26w" becomes
    /// "v&amp;w" and not a second parameter.
    /// </summary>
    [Theory]
    [InlineData(App + "/game/rmd?rid=A%2D7", "rmd", "rid=A-7")]
    [InlineData(App + "/game/rmd/?rid=1&&x=2", "rmd", "rid=1,x=2")]
    [InlineData(App + "/game/rmd?a==1", "rmd", "a=1")]
    [InlineData(App + "/game/gbevent/garden_1", "gbevent/garden_1", "")]
    [InlineData(App + "/game/rmd/game", "rmd/game", "")]
    [InlineData(App + "/gamer/rmd", "gamer/rmd", "")]
    [InlineData(App + "/game//rmd//x", "rmd/x", "")]
    [InlineData(App + "/game/a%20b?n%20m=v%26w", "a%20b", "n m=v&w")]
    public void App_links_parse_to_the_path_after_the_prefix_and_the_decoded_query(string link, string path, string query)
    {
        var payload = UniversalLinksController.ParseUniversalLinkPayload(link);

        Assert.Equal(path, string.Join('/', payload.Path));
        Assert.Equal(query, string.Join(',', payload.QueryParameters.Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>
    /// "/game" and "/" fail because no segment is left to choose a processor by. A query mark needs
    /// at least one pair, and a pair needs both key and value. The repeated "rid" is refused with
    /// the message of .NET's dictionary, carried inside the report.
    /// </summary>
    [Theory]
    [InlineData(App + "/game", "Invalid universal link path: ")]
    [InlineData(App + "/", "Invalid universal link path: ")]
    [InlineData(App + "/game/rmd?", "Invalid universal link payload: ")]
    [InlineData(App + "/game/rmd?rid=", "Invalid universal link payload part: rid=")]
    [InlineData(App + "/game/rmd?=1", "Invalid universal link payload part: =1")]
    [InlineData(App + "/game/rmd?rid=1&rid=2", "An item with the same key has already been added")]
    [InlineData("not a link", "Invalid universal link address: not a link")]
    public void A_link_that_does_not_parse_is_dropped_with_the_unexpected_error_report(string link, string cause)
    {
        var controller = CreateController("rmd");
        _links.Deliver(link);

        Assert.False(Process(controller));

        var report = Assert.Single(Reports);
        Assert.StartsWith("Unexpected error processing universal link: " + link + "\n", report);
        Assert.Contains(cause, report);
        Assert.False(controller.HasUniversalLinksToProcess);
        // Parsing comes before the processors are asked, so a bad link reaches none of them.
        Assert.Empty(Processor(controller, 0).Asked);
    }

    /// <summary>
    /// The host has to be the domain itself or end in a dot plus the domain. These cases put the
    /// domain at the front of a longer host, behind other letters without a dot, in the user part
    /// before "@", or in the path; the rest have another scheme or no host.
    /// </summary>
    [Theory]
    [InlineData("http://play.brewnix.example/game/rmd?rid=1")]
    [InlineData("brewnix://play.brewnix.example/game/rmd?rid=1")]
    [InlineData("https://play.brewnix.example.evil.test/game/rmd?rid=1")]
    [InlineData("https://notplay.brewnix.example/game/rmd?rid=1")]
    [InlineData("https://play.brewnix.example@evil.test/game/rmd?rid=1")]
    [InlineData("https://evil.test/play.brewnix.example/game/rmd?rid=1")]
    [InlineData("/game/rmd?rid=1")]
    public void Links_of_other_hosts_and_schemes_never_reach_a_processor(string link)
    {
        // Two processors cover both readings of the path: its first segment would be "rmd" with
        // the prefix removed and "game" with it kept.
        var controller = CreateController("rmd", "game");
        _links.Deliver(link);

        Assert.False(Process(controller));

        Assert.Equal(["No processor can process universal link: " + link], Reports);
        Assert.False(controller.HasUniversalLinksToProcess);
        Assert.Empty(Processor(controller, 0).Asked);
        Assert.Empty(Processor(controller, 1).Asked);
    }

    [Fact]
    public void Subdomains_of_the_app_domain_are_app_links()
    {
        // "EU." differs from "notplay" above by the dot before the domain, and its capitals show
        // that the host is compared without regard to case.
        var controller = CreateController("rmd");
        _links.Deliver("https://EU.play.brewnix.example/game/rmd?rid=1");

        Assert.True(Process(controller));
        Assert.Equal("1", Processor(controller, 0).Processed.Single().QueryParameters["rid"]);
    }

    [Fact]
    public void A_link_is_queued_once_while_it_waits_and_again_after_it_was_processed()
    {
        var received = 0;
        // The event is static, so the handler can be attached before the controller exists and
        // also counts the link taken from AbsoluteUrl during creation.
        UniversalLinksController.OnUniversalLinkReceived += () => received++;
        _links.AbsoluteUrl = App + "/game/rmd?rid=1";
        var controller = CreateController("rmd");
        _links.Deliver(App + "/game/rmd?rid=1");
        _links.Deliver("");
        _links.Deliver(App + "/game/rmd?rid=2");

        // Four links came in and two were queued: rid=1 from AbsoluteUrl and rid=2. The repeated
        // rid=1 and the empty string neither enter the queue nor raise the event.
        Assert.Equal([App + "/game/rmd?rid=1", App + "/game/rmd?rid=2"], controller.QueuedLinks);
        Assert.Equal(2, received);

        Assert.True(Process(controller));
        // Processing took rid=1 out of the queue, so the same URL now counts as new and joins at
        // the tail, behind rid=2.
        _links.Deliver(App + "/game/rmd?rid=1");
        Assert.Equal([App + "/game/rmd?rid=2", App + "/game/rmd?rid=1"], controller.QueuedLinks);
        Assert.Equal(3, received);
    }

    [Fact]
    public void A_full_queue_drops_new_links_with_a_warning_and_takes_them_again_once_one_was_processed()
    {
        var controller = CreateController("rmd");
        // Every link needs its own rid, since a repeat of a waiting link would not be queued and
        // the queue would not fill up.
        for (var i = 0; i < UniversalLinksController.MaxQueuedLinks; i++) _links.Deliver(App + "/game/rmd?rid=" + i);

        _links.Deliver(App + "/game/rmd?rid=late");

        Assert.Equal(UniversalLinksController.MaxQueuedLinks, controller.QueuedLinks.Count);
        // The newcomer is the one dropped; links already waiting keep their places.
        Assert.DoesNotContain(App + "/game/rmd?rid=late", controller.QueuedLinks);
        Assert.Single(Logged(LogLevel.Warning, UniversalLinksController.MaxQueuedLinks + " links are waiting already"));
        Assert.True(Process(controller));
        _links.Deliver(App + "/game/rmd?rid=late");
        Assert.Equal(App + "/game/rmd?rid=late", controller.QueuedLinks.Last());
    }

    [Fact]
    public void The_controller_of_a_later_scene_does_not_take_the_services_last_link_again()
    {
        // The service keeps reporting this URL after it was handled, so a new controller has to
        // recognise it as already taken.
        _links.AbsoluteUrl = App + "/game/gbevent/garden";
        var first = CreateController("gbevent");
        Assert.Equal([App + "/game/gbevent/garden"], first.QueuedLinks);
        Assert.True(Process(first));
        SceneObject.Destroy(first.SceneObject);
        // The step completes the destruction; while the first controller still lived, the next one
        // would destroy itself as a duplicate.
        Game.Step();

        var next = CreateController("gbevent");

        Assert.Empty(next.QueuedLinks);
        // Only the link left over in AbsoluteUrl is skipped. The same URL arriving through the
        // event is a new activation and is queued.
        _links.Deliver(App + "/game/gbevent/garden");
        Assert.Equal([App + "/game/gbevent/garden"], next.QueuedLinks);
    }

    [Fact]
    public void A_processor_answering_not_now_keeps_the_link_at_the_head_until_a_later_call_handles_it()
    {
        var controller = CreateController("rmd");
        var processor = Processor(controller, 0);
        var popupShowing = true;
        // The lambda reads the captured variable at each call, so clearing popupShowing later
        // changes the answer without replacing the delegate.
        processor.Answer = _ => Task.FromResult(!popupShowing);
        _links.Deliver(App + "/game/rmd?rid=1");
        _links.Deliver(App + "/game/rmd?rid=2");

        Assert.False(Process(controller));
        Assert.False(Process(controller));
        Assert.Equal(App + "/game/rmd?rid=1", controller.QueuedLinks.First());
        Assert.Empty(Reports);

        popupShowing = false;
        Assert.True(Process(controller));
        // Three calls, each offering rid=1: the head blocks rid=2 until it has been handled, and
        // an answer of false logs nothing.
        Assert.Equal(["1", "1", "1"], processor.Processed.Select(p => p.QueryParameters["rid"]));
        Assert.Equal([App + "/game/rmd?rid=2"], controller.QueuedLinks);
    }

    [Fact]
    public void A_link_is_offered_in_processor_order_until_one_handles_it()
    {
        // Processor 0 declines when asked, processor 1 accepts but answers false, and processor 2
        // handles the link. A false answer passes the link on; it stays queued only if no later
        // processor handles it.
        var controller = CreateController("rmd", "rmd", "rmd");
        Processor(controller, 0).Accepts = _ => false;
        Processor(controller, 1).Answer = _ => Task.FromResult(false);
        _links.Deliver(App + "/game/rmd?rid=1");

        Assert.True(Process(controller));

        Assert.Empty(Processor(controller, 0).Processed);
        Assert.Single(Processor(controller, 1).Processed);
        Assert.Single(Processor(controller, 2).Processed);
        Assert.False(controller.HasUniversalLinksToProcess);
    }

    [Fact]
    public void A_link_no_processor_accepts_is_dropped_with_its_report()
    {
        var controller = CreateController("rmd");
        _links.Deliver("https://other.test/game/rmd?rid=1");
        _links.Deliver(App + "/game/rmd");
        // Set after delivery and still effective, because processors are asked during processing.
        // The second link has no query, so it is declined; with no processor accepting, a link is
        // dropped, not kept as after a "not now".
        Processor(controller, 0).Accepts = p => p.QueryParameters.ContainsKey("rid");

        Assert.False(Process(controller));
        Assert.False(Process(controller));

        Assert.Equal(["No processor can process universal link: https://other.test/game/rmd?rid=1",
                      "No processor can process universal link: " + App + "/game/rmd"], Reports);
        Assert.False(controller.HasUniversalLinksToProcess);
    }

    /// <summary>
    /// Both ways of failing must end alike: true throws straight out of CanProcessUniversalLink,
    /// false makes the awaited task fail.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failing_processor_drops_the_link_once_and_no_later_processor_sees_it(bool failInCanProcess)
    {
        var controller = CreateController("rmd", "rmd");
        var failure = new InvalidOperationException("cloud gone");
        if (failInCanProcess) Processor(controller, 0).Accepts = _ => throw failure;
        else Processor(controller, 0).Answer = async _ =>
        {
            // Waiting a frame hands the controller an unfinished task, so the failure arrives
            // while it is awaiting.
            await Engine.Async.Frames.NextFrame();
            throw failure;
        };
        _links.Deliver(App + "/game/rmd?rid=1");
        _links.Deliver(App + "/game/rmd?rid=2");

        Assert.False(Process(controller));

        var report = Assert.IsType<LinkException>(Assert.Single(Log.Exceptions));
        Assert.StartsWith("Unexpected error processing universal link " + App + "/game/rmd?rid=1 with processor: 00_rmd. De-queuing universal link.\n"
            + "System.InvalidOperationException: cloud gone", report.Message);
        // The report wraps the very exception that was thrown, so its type and stack stay
        // available to log readers.
        Assert.Same(failure, report.InnerException);
        Assert.Empty(Processor(controller, 1).Asked);
        // Unlike a false answer, an exception removes the link, so a processor that keeps failing
        // cannot block rid=2 behind it.
        Assert.Equal([App + "/game/rmd?rid=2"], controller.QueuedLinks);
    }

    [Fact]
    public void A_call_while_a_processor_is_awaited_returns_false_and_leaves_the_queue_alone()
    {
        var controller = CreateController("rmd");
        // Keeps the first call waiting on its processor until the test sets the result.
        var release = new TaskCompletionSource<bool>();
        Processor(controller, 0).Answer = _ => release.Task;
        _links.Deliver(App + "/game/rmd?rid=1");
        var first = OnMain.Call(controller.ProcessUniversalLink);
        // Lets the first call run up to its await, so that the next call overlaps with it.
        Game.Step();
        _links.Deliver(App + "/game/rmd?rid=2");

        Assert.True(controller.IsProcessingUniversalLink);
        Assert.False(Process(controller));
        // The link being processed stays in the queue until its processor has answered, and rid=2
        // was still accepted meanwhile: two in total.
        Assert.Equal(2, controller.QueuedLinks.Count);

        release.SetResult(true);
        Assert.True(Game.Run(first));
        Assert.False(controller.IsProcessingUniversalLink);
        Assert.Equal([App + "/game/rmd?rid=2"], controller.QueuedLinks);
    }

    [Fact]
    public void Without_processors_a_warning_is_written_and_links_are_dropped()
    {
        // No paths means no processor files: the folder exists but is empty, which gives a warning
        // and not an exception.
        var controller = CreateController();
        _links.Deliver(App + "/game/rmd?rid=1");

        Assert.False(Process(controller));

        Assert.Contains("No universal link processors found in resources folder: UniversalLinkProcessors", Log.At(LogLevel.Warning));
        Assert.Equal(["No processor can process universal link: " + App + "/game/rmd?rid=1"], Reports);
    }

    [Fact]
    public void Processor_files_of_unknown_kinds_or_malformed_content_are_left_out()
    {
        // The three files fail in different ways: a .NET type name that is not a registered kind,
        // no kind at all, and a number where _path needs a string. Each costs one console error,
        // and the valid file beside them still loads.
        LinkAssetsFolder.AddProcessor(_root, "a_unknown", """{"processor": "System.IO.FileInfo"}""");
        LinkAssetsFolder.AddProcessor(_root, "b_nokind", """{"_path": "rmd"}""");
        LinkAssetsFolder.AddProcessor(_root, "c_broken", """{"processor": "scripted", "_path": 7}""");
        var controller = CreateController("rmd");

        Assert.Equal(["00_rmd"], controller.Processors.Select(p => p.AssetName));
        Assert.Equal(3, Game.ConsoleLines.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains("is left out")));
    }

    [Fact]
    public void The_shipped_folder_holds_the_compensation_processor()
    {
        // Drops the root set by the constructor, so LoadAll reads the default assets folder and
        // not the test's own.
        Engine.Assets.Assets.Root = null;
        var processors = UniversalLinkProcessorAssets.LoadAll("UniversalLinkProcessors");

        var processor = Assert.IsType<Quorvanta.Remediation.Runtime.RemediationUniversalLinkProcessor>(Assert.Single(processors));
        Assert.Equal("RemediationUniversalLinkProcessor", processor.AssetName);
    }

    [Fact]
    public void A_second_controller_destroys_itself_and_a_destroyed_one_stops_listening()
    {
        var first = CreateController("rmd");
        var second = new SceneObject("Second").AddComponent<UniversalLinksController>();
        // The duplicate is gone after one step, and the single subscriber left is the first
        // controller.
        Game.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, UniversalLinksController.Instance);
        Assert.Equal(1, _links.SubscriberCount);

        // Destroying the owner has to clear Instance and unsubscribe; otherwise a later scene's
        // controller would take itself for a duplicate and the service would go on calling a
        // destroyed object.
        SceneObject.Destroy(first.SceneObject);
        Game.Step();
        Assert.Null(UniversalLinksController.Instance);
        Assert.Equal(0, _links.SubscriberCount);
    }
}
