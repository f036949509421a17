using Engine.Core;
using Engine.Hosting;

namespace Engine.UI;

/// <summary>
/// The UI's part of the frame (layout phase, headless too): fits screen-space canvases to the screen,
/// notices layout groups whose children changed and fitters whose parent resized, and rebuilds every
/// dirty layout.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private static readonly List<LayoutGroup> Groups = new();
    private static readonly List<AspectRatioFitter> Fitters = new();

    static UiSystem() => StaticState.OnReset(() => { Groups.Clear(); Fitters.Clear(); });

    internal static void Register(LayoutGroup g) { if (!Groups.Contains(g)) Groups.Add(g); }
    internal static void Unregister(LayoutGroup g) => Groups.Remove(g);
    internal static void Register(AspectRatioFitter f) { if (!Fitters.Contains(f)) Fitters.Add(f); }
    internal static void Unregister(AspectRatioFitter f) => Fitters.Remove(f);

    protected internal override void Layout() => RunLayout();

    public static void RunLayout()
    {
        var canvases = Canvas.AllCanvases;
        for (var i = 0; i < canvases.Count; i++) canvases[i].FitToScreen();
        for (var i = 0; i < Groups.Count; i++) Groups[i].CheckChildren();
        for (var i = 0; i < Fitters.Count; i++) Fitters[i].CheckParent();
        LayoutRebuilder.RebuildDirty();
    }
}
