using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Brewnix.LifetimeStatistics;

/// <summary>The player's lifetime action counters, by statistic id; saved inside the user state.</summary>
public class LifetimeStatisticsDto : IDeepCopyable<LifetimeStatisticsDto>
{
    [JsonInclude]
    public Dictionary<string, int> _lifetimeStatistics = new(StringComparer.Ordinal);

    [JsonIgnore]
    public Dictionary<string, int> LifetimeStatistics => _lifetimeStatistics ??= new Dictionary<string, int>(StringComparer.Ordinal);

    public LifetimeStatisticsDto DeepCopy() => new()
    {
        _lifetimeStatistics = new Dictionary<string, int>(LifetimeStatistics, StringComparer.Ordinal),
    };
}
