using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The ordered sorting layers of world drawing: a lower layer draws first. "Default" always exists at
/// value 0; the game defines its own layers once at start-up. An unknown name sorts as "Default".
/// </summary>
public static class SortingLayer
{
    public const string Default = "Default";
    private static readonly List<string> Names = new() { Default };

    static SortingLayer() => StaticState.OnReset(() =>
    {
        Names.Clear();
        Names.Add(Default);
    });

    public static IReadOnlyList<string> Layers => Names;

    /// <summary>Sets the layer order; "Default" keeps its place if listed, otherwise it comes first.</summary>
    public static void Define(params string[] names)
    {
        Names.Clear();
        if (!names.Contains(Default)) Names.Add(Default);
        foreach (var n in names)
            if (!Names.Contains(n)) Names.Add(n);
    }

    /// <summary>The layer's position relative to "Default" (negative: below it).</summary>
    public static int GetLayerValueFromName(string? name)
    {
        var index = name == null ? -1 : Names.IndexOf(name);
        var def = Names.IndexOf(Default);
        return index < 0 ? 0 : index - def;
    }
}

/// <summary>Something the world draw sorts by layer and order.</summary>
public interface ISortable
{
    string SortingLayerName { get; set; }
    int SortingOrder { get; set; }
}

/// <summary>
/// Makes a subtree sort as one unit at its own layer and order: everything below it draws together,
/// sorted among itself by its own layers and orders. May be added and removed at run time.
/// </summary>
public sealed class SortingGroup : SceneBehaviour, ISortable
{
    private string _layer = SortingLayer.Default;

    public string SortingLayerName
    {
        get => _layer;
        set => _layer = value ?? SortingLayer.Default;
    }

    public int SortingOrder { get; set; }
}
