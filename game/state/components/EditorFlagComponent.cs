using Engine.Core;

namespace Brewnix.Utils;

/// <summary>A marker designers put on objects; it has no fields or behaviour and nothing looks for it.</summary>
public class EditorFlagComponent : SceneBehaviour
{
}

/// <summary>Marks a flags-enumeration field for editing tools; no effect while the game runs.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlagAttribute : Attribute
{
}
