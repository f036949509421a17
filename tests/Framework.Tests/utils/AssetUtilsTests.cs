/*
 * Checks how a sprite is looked up by name in an atlas, for a folder of images and for a sheet
 * with a JSON index. The first test reads the default assets; the second builds its own folder and
 * switches the asset root to it.
 */
using Framework.Tests.Support;
using Quorvanta.Utils.Runtime;

namespace Framework.Tests.utils;

public sealed class AssetUtilsTests : HeadlessFrameworkTest
{
    [Fact]
    public void A_sprite_comes_out_of_a_folder_atlas_and_missing_atlases_or_sprites_give_none()
    {
        var coins = AssetUtils.LoadSpriteFromAtlasInResources("sprites/ui", "coins");

        Assert.NotNull(coins);
        Assert.Equal("coins", coins.Name);
        Assert.Same(coins.Texture, AssetUtils.LoadSpriteFromAtlasInResources("sprites/ui", "close")?.Texture); // one packed page
        Assert.Null(AssetUtils.LoadSpriteFromAtlasInResources("sprites/ui", "no-such-sprite"));
        Assert.Null(AssetUtils.LoadSpriteFromAtlasInResources("sprites/no-such-atlas", "coins"));
        // Missing atlases and sprites are an ordinary null result and log nothing, unlike the
        // broken index below.
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void A_sheet_atlas_is_read_through_its_index_and_a_broken_index_is_logged()
    {
        var root = Path.Combine(Game.DataPath, "assets");
        Directory.CreateDirectory(Path.Combine(root, "atlases"));
        // Has to run before the root is switched, because FullPath finds the source image under
        // the current root.
        File.Copy(Engine.Assets.Assets.FullPath("sprites/ui/coins.png"), Path.Combine(root, "atlases", "sheet.png"));
        File.WriteAllText(Path.Combine(root, "atlases", "hud.json"),
            """{"texture": "sheet.png", "sprites": [{"name": "coin", "x": 0, "y": 0, "w": 16, "h": 16}]}""");
        File.WriteAllText(Path.Combine(root, "atlases", "broken.json"), "{ not json");
        Engine.Assets.Assets.Root = root;

        var coin = AssetUtils.LoadSpriteFromAtlasInResources("atlases/hud", "coin");
        Assert.Equal("coin", coin?.Name);
        // Read again, the index is parsed anew but the sheet is not loaded a second time.
        Assert.Same(coin!.Texture, AssetUtils.LoadSpriteFromAtlasInResources("atlases/hud", "coin")?.Texture);
        // An index that cannot be parsed also gives null, but leaves one error naming the atlas.
        Assert.Null(AssetUtils.LoadSpriteFromAtlasInResources("atlases/broken", "coin"));
        Assert.Single(Logged(LogLevel.Error, "atlases/broken"));
    }
}
