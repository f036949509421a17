namespace Framework.Tests.Support;

/// <summary>A generator that hands out the values it was given, in order, and counts the draws.</summary>
public sealed class ScriptedRandom : Random
{
    private readonly Queue<double> _values;

    public ScriptedRandom(params double[] values) => _values = new Queue<double>(values);

    public int Draws { get; private set; }

    public List<(int Min, int Max)> IntegerRanges { get; } = new();

    public override double NextDouble()
    {
        Draws++;
        return _values.Dequeue();
    }

    public override int Next(int maxValue) => Next(0, maxValue);

    public override int Next(int minValue, int maxValue)
    {
        Draws++;
        IntegerRanges.Add((minValue, maxValue));
        return (int)_values.Dequeue();
    }
}
