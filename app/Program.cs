using Brewnix.App;
using Engine.Backends.Raylib;
using Engine.Core;
using Engine.Hosting;

CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

if (options.DataDir != null) DataFolder.Path = options.DataDir;
if (options.CloudDir != null) Platform.Cloud.CloudFolder.Path = options.CloudDir;
if (options.ListNotifications)
{
    Platform.Device.Notifications.LocalNotificationService.WriteListing(Console.Out);
    return 0;
}
// A link for a game that is already running is handed over to it; this process then ends.
if (options.Link != null && Platform.Device.DeepLinks.DeepLinkService.TryHandOverToRunningInstance(options.Link))
{
    Console.WriteLine("Link handed to the running game.");
    return 0;
}
// One game per data folder, held until this process ends: a second start on the same folder refuses.
if (!Platform.Device.DataFolderLock.TryAcquire(DataFolder.Path, out var folderLock, out var lockMessage))
{
    Console.Error.WriteLine(lockMessage);
    return 3;
}
using var heldFolderLock = folderLock;
if (lockMessage != null) Console.Error.WriteLine(lockMessage);

// The game itself (not a showcase) compiles its start-up ahead from the last run's profile, and has the
// metadata for the data it reads first built on pool threads while this thread opens the game.
if (options.Scene == null)
{
    StartupJitProfile.Start(StartupJitProfile.DefaultFolder(), AppContext.BaseDirectory);
    _ = Brewnix.Startup.StartupReads.WarmUp();
}
using var host = new GameHost(headless: false);
// The game's warnings and errors go to the console too (standard error), so a run shows what went wrong.
Logger.Register(new Quorvanta.Utils.Runtime.EngineConsoleLogger(minimumLevel: LogLevel.Warning));
Engine.Audio.AudioEngine.Use(new RaylibAudioBackend());
if (Platform.Device.DeviceServices.DeepLinks is Platform.Device.DeepLinks.DeepLinkService links) _ = links.StartInBackground(options.Link);
Presentation.Install(host);
if (!GameLaunch.Open(options, host))
{
    Console.Error.WriteLine($"Unknown scene '{options.Scene}'. Scenes: {string.Join(", ", Showcases.Names)}");
    return 2;
}
var window = new WindowOptions
{
    Width = options.Width,
    Height = options.Height,
    ScreenshotPath = options.ScreenshotPath,
    ScreenshotFrames = options.Frames,
};
try
{
    host.RunWindow(window, new RaylibWindow());
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
return 0;
