using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Framework.Tests.save;

public sealed class CounterState : VersionedStateDtoWithDefault<CounterState>
{
    public int count;
    public List<string> notes = new();

    [JsonIgnore]
    public override int LatestVersion => 2;

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        count = 7;
        notes = new List<string>();
    }
}

/// <summary>Another record type, of a shape close to <see cref="CounterState"/>.</summary>
public sealed class OtherCounterState : StateDtoWithDefault<OtherCounterState>
{
    public int count;

    public override void ApplyDefaultValues() => count = 1;
}

/// <summary>A record whose member clashes with the library's type tag: the library refuses to store it.</summary>
public sealed class TagClashState : StateDtoWithDefault<TagClashState>
{
    [JsonPropertyName("__type")]
    public string tag = "mine";

    public override void ApplyDefaultValues() => tag = "mine";
}

/// <summary>A record that cannot be turned into JSON at all.</summary>
public sealed class UnwritableState : StateDtoWithDefault<UnwritableState>
{
    public int value
    {
        get => throw new InvalidOperationException("this record cannot be read");
        set { }
    }

    public override void ApplyDefaultValues()
    {
    }
}
