namespace Engine.UI;

/// <summary>Reports the sizes a layout group should give this object (-1: no opinion).</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among several elements on one object, the highest priority wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Sets rectangles during a layout rebuild: first horizontally, then vertically.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller of its children (layout groups).</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller of its own rectangle (fitters); runs before the object's group.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>Lets an object opt out of its parent's layout.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
