using Brewnix.App;
using Brewnix.Startup;
using Engine.Serialization;

namespace Game.Tests.Startup;

/// <summary>What the app does at process start to make the start-up faster: the compile profile and the data-asset warm-up.</summary>
public sealed class StartupWarmUpTests
{
    [Fact]
    public void A_cache_folder_that_cannot_be_made_leaves_the_game_starting_without_a_profile()
    {
        var file = Path.GetTempFileName();
        try
        {
            Assert.False(StartupJitProfile.Start(Path.Combine(file, "Brewnix"), AppContext.BaseDirectory));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Each_installed_copy_keeps_its_own_profile()
    {
        var copy = Path.Combine(Path.GetTempPath(), "brewnix-copy");
        Assert.Equal(StartupJitProfile.FileName(copy), StartupJitProfile.FileName(copy + Path.DirectorySeparatorChar));
        Assert.NotEqual(StartupJitProfile.FileName(copy), StartupJitProfile.FileName(copy + "-2"));
    }

    [Fact]
    public async Task Every_listed_start_up_read_has_its_metadata_built_by_the_warm_up()
    {
        Assert.Equal(StartupReads.DataAssets.Count, StartupReads.DataAssets.Distinct().Count());
        // A type the serializer refused would be passed over and read as slowly as without the list.
        foreach (var type in StartupReads.DataAssets) JsonOptions.Default.GetTypeInfo(type);
        await StartupReads.WarmUpJson();
    }
}
