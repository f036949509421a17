using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using TestSupport;

namespace Brewnix.Tools.PacingBot;

/// <summary>
/// The bot's hands: taps and drags at screen points through the game's own input, each followed by a short pause
/// as a player takes between two moves, and waits that move the manual clock. Game time is read off the wall clock,
/// which follows the frames.
/// </summary>
internal sealed class Hands
{
    /// <summary>A player's pause after a move, in seconds of game time.</summary>
    public const double ThinkSeconds = 1.0;

    // Waits with nothing on the move run in coarser frames: the game only counts time then.
    private const double IdleFrame = 1.0 / 20;

    private readonly HeadlessGame _game;
    private readonly DateTimeOffset _start;

    public Hands(HeadlessGame game)
    {
        _game = game;
        _start = game.WallClock.GetUtcNow();
    }

    public HeadlessGame Game => _game;

    /// <summary>Where each move is written as it is made; none by default.</summary>
    public TextWriter? TraceTo { get; set; }

    public void Trace(string move) => TraceTo?.WriteLine($"{PacingLog.Minutes(Now)} {move}");

    /// <summary>Seconds of game time since the bot started.</summary>
    public double Now => (_game.WallClock.GetUtcNow() - _start).TotalSeconds;

    public void TapWorld(Vector2 world)
    {
        _game.TapWorld(world);
        Wait(ThinkSeconds);
    }

    /// <summary>Two taps on a board item: the first selects it, the second uses it (a generator, a pickup).</summary>
    public void DoubleTapWorld(Vector2 world)
    {
        _game.TapWorld(world);
        Wait(0.25);
        TapWorld(world);
    }

    public void DragWorld(Vector2 from, Vector2 to)
    {
        _game.DragWorld(from, to, 12);
        Wait(ThinkSeconds);
    }

    /// <summary>Taps the centre of a UI object, as a finger would: whatever is on top there takes the tap.</summary>
    public void Tap(SceneObject ui)
    {
        _game.Tap(ui);
        Wait(ThinkSeconds);
    }

    /// <summary>Taps a screen point given as fractions of the screen (0..1 from the bottom-left).</summary>
    public void TapScreen(float x, float y)
    {
        _game.Tap(new Vector2(Screen.Width * x, Screen.Height * y));
        Wait(ThinkSeconds);
    }

    /// <summary>Whether a tap at the centre of <paramref name="ui"/> would reach it (nothing covers it).</summary>
    public bool Reaches(SceneObject ui)
    {
        var input = _game.InputSystem;
        var hit = input.Raycast(_game.ScreenPointOf(UIRect.Of(ui))).SceneObject;
        for (var node = hit; node != null; node = node.Parent)
            if (node == ui) return true;
        return false;
    }

    /// <summary>Whether a tap at a board point reaches the board (no UI over it).</summary>
    public bool ReachesWorld(Vector2 world) => _game.InputSystem.Raycast(_game.WorldToScreen(world)) is { IsValid: true, IsUI: false };

    /// <summary>The path of the UI object a tap at a board point would reach instead of the board.</summary>
    public string WhatCovers(Vector2 world)
    {
        var path = "";
        for (var node = _game.InputSystem.Raycast(_game.WorldToScreen(world)).SceneObject; node != null; node = node.Parent)
            path = node.Name + (path.Length > 0 ? "/" + path : "");
        return path;
    }

    public void Wait(double seconds)
    {
        if (seconds <= 0) return;
        _game.StepSeconds(seconds, seconds < 1 ? 1.0 / 60 : IdleFrame);
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="seconds"/> of game time pass; answers whether it held.</summary>
    public bool WaitUntil(Func<bool> condition, double seconds)
    {
        var end = Now + seconds;
        while (!condition())
        {
            if (Now >= end) return false;
            _game.Step();
        }
        return true;
    }
}
