using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Stories;

/// <summary>
/// Stand-in until the conversation database and runner exist: the one thing start-up asks of it, whether
/// it has finished initialising. Without a database to load it is ready at once; tests may hold it back.
/// </summary>
[StandIn("the conversation database and runner")]
public static class ConversationRunner
{
    static ConversationRunner() => StaticState.OnReset(() => IsInitialized = true);

    public static bool IsInitialized { get; set; } = true;
}
