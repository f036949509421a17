using Engine.Core;
using Engine.Hosting;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Backends.Raylib;

/// <summary>
/// The desktop window: a resizable portrait window with vsync at the target frame rate. Minimising
/// pauses the application, losing focus reports it, closing it, Ctrl+C or SIGTERM runs the quit handlers first. Escape is
/// the phone's back button, so it does not close the window.
/// </summary>
public sealed class RaylibWindow : IWindowBackend
{
    // A frame longer than this (a hitch: a load, a save) advances the game by this much only. A third of a
    // second keeps a hitch from jumping the game ahead, while timers counted in frame time (the preloader's
    // minimum) lose little to one.
    private const float MaxFrameSeconds = 1f / 3f;

    private int _targetFrameRate;
    private int _optionsFrameRate = 60;
    private bool _open;

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            if (_open) Rl.SetTargetFPS(EffectiveFrameRate);
        }
    }

    private int EffectiveFrameRate => _targetFrameRate > 0 ? _targetFrameRate : _optionsFrameRate;

    public void Run(WindowOptions options, GameHost host)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display: set DISPLAY (for example run under xvfb-run).");

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        Rl.SetWindowMinSize(270, 480);
        _optionsFrameRate = options.TargetFps;
        _open = true;
        Rl.SetTargetFPS(EffectiveFrameRate);
        Rl.SetExitKey(KeyboardKey.Null);
        var renderer = new RaylibRenderer();
        var input = host.GetSystem<Input.InputSystem>();
        if (input != null) input.Device = new RaylibInputDevice();
        var frames = 0;
        // After a scene comes in (its pictures decoded, its code compiled) the C heap gives back what it freed.
        var sceneChanged = false;
        void OnSceneChanged(Core.Scene from, Core.Scene to) => sceneChanged = true;
        Core.SceneManager.ActiveSceneChanged += OnSceneChanged;
        using var quitSignals = QuitSignals.Listen();
        try
        {
            while (!Rl.WindowShouldClose() && !Application.IsQuitRequested)
            {
                Application.SetPaused(Rl.IsWindowMinimized());
                Application.SetFocused(Rl.IsWindowFocused());
                var dt = Math.Min(Rl.GetFrameTime(), MaxFrameSeconds);
                Rendering.Screen.SetSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
                Rl.BeginDrawing();
                host.WindowFrame(dt, renderer);
                frames++;
                if (options.ScreenshotPath != null && frames >= options.ScreenshotFrames)
                {
                    SaveScreenshot(options.ScreenshotPath);
                    EngineConsole.Log($"Frame {frames}: {renderer.LastFrameDrawCalls} draw calls");
                    Rl.EndDrawing();
                    break;
                }
                Rl.EndDrawing();
                if (sceneChanged)
                {
                    sceneChanged = false;
                    Core.NativeHeap.Trim();
                }
            }
        }
        finally
        {
            Core.SceneManager.ActiveSceneChanged -= OnSceneChanged;
            host.Shutdown();
            renderer.Unload();
            _open = false;
            Rl.CloseWindow();
        }
    }

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Flush what is batched so the picture holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            if (!Rl.ExportImage(image, full)) EngineConsole.LogError($"RaylibWindow: could not write screenshot {full}");
            else EngineConsole.Log($"Screenshot saved: {full}");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
