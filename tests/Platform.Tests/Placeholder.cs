/*
 * Fails when the assembly holding Engine.Core.Clock cannot be loaded.
 */
namespace Platform.Tests;

public class AssemblyLoads
{
    [Fact]
    public void Product_assembly_loads() => Assert.NotNull(typeof(Engine.Core.Clock).Assembly);
}
