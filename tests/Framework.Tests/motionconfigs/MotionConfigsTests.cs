/*
 * Checks that the tween configurations keep their defaults, can be read from JSON under their
 * stored names, and drive a real tween. The stored names, such as "m_duration" inside
 * "tweenConfig", are the contract here: renaming one would break assets already saved.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Serialization;
using Framework.Tests.Support;
using MotionConfigs;

namespace Framework.Tests.motionconfigs;

public sealed class MotionConfigsTests : HeadlessFrameworkTest
{
    [Fact]
    public void New_records_carry_their_defaults()
    {
        Assert.Equal(Color.White, new ColorTweenConfig().To);
        Assert.Equal(0f, new Scale3DTweenConfig().Duration);
        Assert.Equal(Vector3.Zero, new Scale3DTweenConfig().To);
        // Both shake kinds are read through their shared base type, so one set of checks covers
        // the defaults of each.
        foreach (var shake in new BaseShakeTweenConfig<Vector2>[] { new Shake2DTweenConfig(), new SnapShake2DTweenConfig() })
        {
            Assert.Equal(10, shake.Vibrato);
            Assert.Equal(90f, shake.Randomness);
            Assert.True(shake.FadeOut);
        }
    }

    [Fact]
    public void A_scale_asset_read_from_its_stored_names_drives_the_scale_extension()
    {
        var asset = JsonSerializer.Deserialize<Scale3DTweenConfigAsset>(
            """{"tweenConfig": {"m_duration": 0.5, "m_to": {"X": 2, "Y": 3, "Z": 1}}}""", JsonOptions.Default)!;
        var target = new SceneObject("badge");

        var tween = target.Transform.DOScale(asset.TweenConfig);
        Game.StepSeconds(0.5);

        Assert.Equal(0.5f, tween.Duration());
        // LocalScale has two components, so the stored X of 2 and Y of 3 arrive and Z plays no
        // part.
        Assert.Equal(new Vector2(2, 3), target.Transform.LocalScale);
    }

    [Fact]
    public void Shake_and_colour_assets_keep_their_stored_values()
    {
        var shake = JsonSerializer.Deserialize<SnapShake3DTweenConfigAsset>(
            """{"tweenConfig": {"m_duration": 1.5, "m_vibrato": 4, "m_randomness": 30, "m_fadeOut": false}}""", JsonOptions.Default)!;
        var colour = JsonSerializer.Deserialize<ColorTweenConfigAsset>("""{"tweenConfig": {"m_duration": 0.3}}""", JsonOptions.Default)!;

        Assert.Equal((1.5f, 4, 30f, false), (shake.TweenConfig.Duration, shake.TweenConfig.Vibrato, shake.TweenConfig.Randomness, shake.TweenConfig.FadeOut));
        // The JSON leaves the target colour out, so the record's default has to survive
        // deserialization.
        Assert.Equal(Color.White, colour.TweenConfig.To);
    }
}
