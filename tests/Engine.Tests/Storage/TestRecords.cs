namespace Engine.Tests.Storage;

public enum Flavour { Plain, Mocha = 2, Caramel = 7 }

public class CafeRecord
{
    public int Level;
    public long Coins;
    public Flavour Flavour;
    public List<string> Items = new();
    public Dictionary<string, int> Stock = new();
    public DateTime LastVisit;
    public float Ratio;
    public string? Name { get; set; }
}

public class Box<T>
{
    public T Value = default!;
    public int Count;
}

public class OtherRecord
{
    public int Level;
}

/// <summary>A record of the same shape as <see cref="OtherRecord"/>, registered under an old name to write a renamed type's files.</summary>
public class RenamedRecord
{
    public int Level;
}

public class Clash
{
    public string __type = "mine";
}

public abstract class TripwireBase;

/// <summary>Counts its constructions, to prove that data alone never makes the library create it.</summary>
public sealed class Tripwire : TripwireBase
{
    public static int Created;

    public Tripwire() => Created++;
}
