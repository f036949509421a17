/*
 * Tests how a second start of the game passes its link over a Unix domain socket to the one
 * already running. HeadlessGame supplies the data folder that decides the socket path, the console
 * lines and the main thread, so it is created before a service starts or a link is sent.
 * TryHandOverToRunningInstance is the sending side and returns whether the link was accepted;
 * DeepLinkService is the receiving side and raises its event only when a frame runs.
 * StepUntilWithWorkers therefore has to step the game before a test can see a delivered link.
 */
using System.Net.Sockets;
using System.Text;
using Engine.Async;
using Platform.Device;
using Platform.Device.DeepLinks;
using TestSupport;

namespace Platform.Tests.Device;

public class DeepLinkSocketTests
{
    [Fact]
    public void A_second_instance_hands_its_link_to_the_running_game_on_the_main_thread()
    {
        using var game = new HeadlessGame();
        using var running = new DeepLinkService();
        running.Start("https://brewnix.example/game/launch");
        Assert.True(running.IsListening);
        Assert.Equal("https://brewnix.example/game/launch", running.AbsoluteUrl);
        var received = new List<(string Url, bool OnMainThread)>();
        running.DeepLinkActivated += url => received.Add((url, MainThread.IsMainThread));

        // The percent escape and the non-ASCII letter must arrive exactly as sent, neither decoded
        // nor escaped again.
        const string link = "https://brewnix.example/game/rmd?rid=A%2D7&note=é";
        Assert.True(DeepLinkService.TryHandOverToRunningInstance(link));
        // Accepting a link only queues it: the hand-over returns true before the event is raised,
        // and the frames stepped here deliver it on the main thread.
        game.StepUntilWithWorkers(() => received.Count == 1);

        Assert.Equal((link, true), received[0]);
        Assert.Equal(link, running.AbsoluteUrl);

        // While the first game listens, a second one does not take the socket over.
        using var second = new DeepLinkService();
        second.Start(null);
        Assert.False(second.IsListening);
        Assert.Contains(game.ConsoleLines, l => l.Text.StartsWith("Another running game receives links"));
    }

    // The app opens the socket on a worker: the launch link is there at once, later links once it listens, and a
    // service closed before its listen started never listens.
    [Fact]
    public void Started_in_the_background_the_launch_link_is_there_at_once_and_a_closed_service_never_listens()
    {
        using var game = new HeadlessGame();
        using var running = new DeepLinkService();
        // The launch link can be read before any frame runs, while the returned task completes
        // only once the listen attempt is over.
        var listening = running.StartInBackground("https://brewnix.example/game/launch");
        Assert.Equal("https://brewnix.example/game/launch", running.AbsoluteUrl);
        game.StepUntilWithWorkers(() => listening.IsCompleted);
        Assert.True(running.IsListening);
        Assert.True(DeepLinkService.TryHandOverToRunningInstance("https://brewnix.example/game/later"));
        game.StepUntilWithWorkers(() => running.AbsoluteUrl == "https://brewnix.example/game/later");
        running.Dispose();

        // Dispose comes before the start here. The task still has to complete, or the stepping
        // would not end, but no socket may be opened.
        var closed = new DeepLinkService();
        closed.Dispose();
        var closedListen = closed.StartInBackground(null);
        game.StepUntilWithWorkers(() => closedListen.IsCompleted);
        Assert.False(closed.IsListening);
        // The first service was disposed and the second never listened, so nobody is left to take
        // the link.
        Assert.False(DeepLinkService.TryHandOverToRunningInstance("https://brewnix.example/game/x"));
    }

    [Fact]
    public void Without_a_running_game_the_handover_fails_and_a_socket_left_by_a_crash_is_replaced()
    {
        using var game = new HeadlessGame();
        Assert.False(DeepLinkService.TryHandOverToRunningInstance("https://brewnix.example/game/x"));

        // A crashed game leaves its socket file behind with nobody listening.
        var path = LinkSocketFolder.SocketPath(game.DataPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "");
        // An existing file is no proof of a running game: the sender must fail on it, and the next
        // Start must replace it with a working socket.
        Assert.False(DeepLinkService.TryHandOverToRunningInstance("https://brewnix.example/game/x"));

        using var restarted = new DeepLinkService();
        restarted.Start(null);
        Assert.True(restarted.IsListening);
        Assert.True(DeepLinkService.TryHandOverToRunningInstance("https://brewnix.example/game/x"));
    }

    /// <summary>
    /// The limit counts bytes, not characters: the second message has 3,018 characters but 6,018
    /// bytes, as é takes two in UTF-8. In the third, 0xC3 opens a two-byte sequence that 0x28
    /// cannot continue.
    /// </summary>
    public static TheoryData<byte[], string> RefusedMessages => new()
    {
        { Encoding.UTF8.GetBytes(new string('a', DeepLinkMessage.MaxBytes + 1)), "longer than 4096 bytes" },
        { Encoding.UTF8.GetBytes("https://x.example/" + new string('é', 3000)), "longer than 4096 bytes" },
        { [0x68, 0x74, 0xC3, 0x28], "not valid UTF-8" },
        { Encoding.UTF8.GetBytes("https://x.example/a\nsecond line"), "contains control characters" },
    };

    [Theory]
    [MemberData(nameof(RefusedMessages))]
    public void The_running_game_refuses_oversized_or_malformed_messages(byte[] message, string reason)
    {
        using var game = new HeadlessGame();
        using var running = new DeepLinkService();
        running.Start(null);
        var received = 0;
        running.DeepLinkActivated += _ => received++;

        // The raw send goes round the checks of TryHandOverToRunningInstance, which would stop
        // some of these messages before they reached the socket.
        var reply = SendRaw(LinkSocketFolder.SocketPath(game.DataPath), message);
        Assert.Equal("refused: " + reason + "\n", reply);

        // The endpoint keeps serving after a refusal, and nothing was delivered.
        Assert.True(DeepLinkService.TryHandOverToRunningInstance("https://brewnix.example/game/ok"));
        game.StepUntilWithWorkers(() => running.AbsoluteUrl == "https://brewnix.example/game/ok");
        // A count of one shows that only the valid link raised the event. Links are delivered
        // through the main thread, so the check has to follow the stepping.
        Assert.Equal(1, received);
    }

    [Fact]
    public void Idle_connections_do_not_hold_back_a_real_link()
    {
        using var game = new HeadlessGame();
        using var running = new DeepLinkService();
        running.Start(null);
        var socketPath = LinkSocketFolder.SocketPath(game.DataPath);
        // These clients connect but neither send nor shut down, so the service cannot tell that
        // their message is over and has to keep waiting for each of them.
        var idle = Enumerable.Range(0, 6).Select(_ =>
        {
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return socket;
        }).ToList();
        try
        {
            // Served one at a time, the silent senders would keep this one waiting past its own time-out.
            Assert.True(DeepLinkService.TryHandOverToRunningInstance("https://brewnix.example/game/real"));
            game.StepUntilWithWorkers(() => running.AbsoluteUrl == "https://brewnix.example/game/real");
        }
        finally
        {
            foreach (var socket in idle) socket.Dispose();
        }
    }

    [Fact]
    public void Links_beyond_the_waiting_limit_are_refused_until_the_main_thread_takes_the_waiting_ones()
    {
        using var game = new HeadlessGame();
        using var running = new DeepLinkService();
        running.Start(null);
        var received = new List<string>();
        running.DeepLinkActivated += received.Add;

        // No frame runs meanwhile, so every accepted link waits for the main thread.
        for (var i = 0; i < DeepLinkService.MaxWaitingLinks; i++)
            Assert.True(DeepLinkService.TryHandOverToRunningInstance($"https://brewnix.example/game/n{i}"));
        // The refusal must come back as an answer to the sender, which returns false and writes
        // the reason to its console, so the link is not lost silently.
        Assert.False(DeepLinkService.TryHandOverToRunningInstance("https://brewnix.example/game/one-too-many"));
        Assert.Contains(game.ConsoleLines, l => l.Text == "The running game did not take the link: refused: " + DeepLinkEndpoint.QueueFullReason);

        // Stepping frames empties the queue, which makes room again. The refused link must not
        // turn up afterwards, as it was never queued.
        game.StepUntilWithWorkers(() => received.Count == DeepLinkService.MaxWaitingLinks);
        Assert.True(DeepLinkService.TryHandOverToRunningInstance("https://brewnix.example/game/later"));
        game.StepUntilWithWorkers(() => received.Count == DeepLinkService.MaxWaitingLinks + 1);
        Assert.DoesNotContain("https://brewnix.example/game/one-too-many", received);
    }

    [Fact]
    public void The_sender_refuses_what_the_receiver_would_refuse_before_connecting()
    {
        using var game = new HeadlessGame();
        using var running = new DeepLinkService();
        running.Start(null);
        // The prefix is 18 bytes, so this link has 4,114 bytes and is over the limit of 4,096. The
        // console line shows that the sender itself turned it down; an empty link is refused too.
        Assert.False(DeepLinkService.TryHandOverToRunningInstance("https://x.example/" + new string('a', DeepLinkMessage.MaxBytes)));
        Assert.False(DeepLinkService.TryHandOverToRunningInstance(""));
        Assert.Contains(game.ConsoleLines, l => l.Text == "Link not handed over: longer than 4096 bytes.");
    }

    [Fact]
    public void Only_the_owner_can_reach_the_socket()
    {
        if (OperatingSystem.IsWindows()) return; // rights come from the profile folder there
        using var game = new HeadlessGame();
        var folder = Path.Combine(game.DataPath, LinkSocketFolder.FolderName);
        Directory.CreateDirectory(folder);
        // Mode 0777 lets every user in. Start has to narrow an existing folder to 0700, not only
        // create new ones that way, and gives the socket 0600.
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111); // left open by someone

        using var running = new DeepLinkService();
        running.Start(null);
        Assert.True(running.IsListening);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LinkSocketFolder.SocketPath(game.DataPath)));

        // A folder opened up while the game runs is not trusted by a sender.
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        Assert.False(DeepLinkService.TryHandOverToRunningInstance("https://brewnix.example/game/x"));
        Assert.Contains(game.ConsoleLines, l => l.Text.EndsWith("is open to other users."));
    }

    [Fact]
    public void A_reset_of_the_statics_closes_the_socket_so_the_next_game_can_listen()
    {
        using var game = new HeadlessGame();
        var service = (DeepLinkService)DeviceServices.DeepLinks;
        service.Start("https://brewnix.example/game/first");
        Assert.True(service.IsListening);

        Engine.Core.StaticState.ResetAll();
        // The path is set again before DeepLinks is next read, so that the new service uses the
        // same socket path as the one closed by the reset.
        Engine.Core.DataFolder.Path = game.DataPath;
        Assert.False(File.Exists(LinkSocketFolder.SocketPath(game.DataPath)));
        var next = (DeepLinkService)DeviceServices.DeepLinks;
        Assert.NotSame(service, next);
        next.Start(null);
        Assert.True(next.IsListening);
        // The link of the first game must not survive the reset: without a launch link the new
        // service reports an empty string, not null.
        Assert.Equal("", next.AbsoluteUrl);
    }

    /// <summary>
    /// Sends bytes as they are and returns the whole reply. Shutting down the sending side marks
    /// the end of the message while the reply can still be read, and a read of 0 bytes means the
    /// service has closed its end. A missing reply throws after five seconds and does not hang the
    /// test.
    /// </summary>
    private static string SendRaw(string socketPath, byte[] message)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { ReceiveTimeout = 5000 };
        socket.Connect(new UnixDomainSocketEndPoint(socketPath));
        socket.Send(message);
        socket.Shutdown(SocketShutdown.Send);
        var reply = new MemoryStream();
        var buffer = new byte[256];
        int read;
        while ((read = socket.Receive(buffer)) > 0) reply.Write(buffer, 0, read);
        // Decoding waits until all bytes are in, because a character of several bytes could be
        // split between two reads.
        return Encoding.UTF8.GetString(reply.ToArray());
    }
}
