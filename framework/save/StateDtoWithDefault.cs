namespace Quorvanta.Save.Runtime;

/// <summary>Base of every saved state record: the record knows how to fill in its own defaults.</summary>
public abstract class StateDtoWithDefault<T> where T : StateDtoWithDefault<T>, new()
{
    /// <summary>A new record with its defaults applied; every read makes a new one.</summary>
    public static T Default => MakeDefault<T>();

    public static U MakeDefault<U>() where U : StateDtoWithDefault<U>, new()
    {
        var record = new U();
        record.ApplyDefaultValues();
        return record;
    }

    /// <summary>Sets every field to its default: lists created empty, numbers at their starting values.</summary>
    public abstract void ApplyDefaultValues();
}
