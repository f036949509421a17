using Engine.Core;

namespace Quorvanta.Gifts.Runtime;

/// <summary>Where the rewards of a gift land for one number of rewards: slot i is reward i's world position.</summary>
public sealed class OpenGiftLayout : SceneBehaviour
{
    public Transform[] rewardsPositions = [];
}
