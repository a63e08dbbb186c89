/*
 * Checks the rules that sort hits and layers: which tag and attack make a head shot, and which
 * layers the world and bullet masks contain. The mask tests turn a layer name into its index,
 * shift 1 by that index and look for the bit in the mask.
 */
using Riposte.Engine.Core;
using Riposte.Game.Foundation;

namespace Riposte.Game.Tests.Foundation;

public sealed class GameTagsAndLayersTests
{
    /// <summary>
    /// Both conditions must hold: explosions, knives and flames on a head do not count, and neither
    /// does a bullet on a body.
    /// </summary>
    [Theory]
    [InlineData("EnemyHead", AttackEnum.EntityBullet, true)]
    [InlineData("EnemyHead", AttackEnum.Laser, true)]
    [InlineData("EnemyHead", AttackEnum.Boom, false)]
    [InlineData("EnemyHead", AttackEnum.Knife, false)]
    [InlineData("EnemyHead", AttackEnum.Flame, false)]
    [InlineData("EnemyBody", AttackEnum.EntityBullet, false)]
    public void Head_shot_needs_the_head_tag_and_a_bullet_or_laser(string tag, AttackEnum attack, bool expected)
    {
        using var world = new World();
        var target = new GameObject("part") { Tag = tag };
        Assert.Equal(expected, GameTags.IsHeadShot(new HitInfo { target = target, attackType = attack }));
    }

    /// <summary>
    /// The attack is a laser, which would qualify, so the missing target alone decides the result.
    /// </summary>
    [Fact]
    public void Hit_without_target_is_no_head_shot() =>
        Assert.False(GameTags.IsHeadShot(new HitInfo { attackType = AttackEnum.Laser }));

    /// <summary>
    /// PlayerMesh counts as world here despite its name, while the player's and enemies' collision
    /// layers are left out.
    /// </summary>
    [Theory]
    [InlineData("Default", true)]
    [InlineData("Water", true)]
    [InlineData("PlayerMesh", true)]
    [InlineData("Ignore Raycast", false)]
    [InlineData("PlayerCol", false)]
    [InlineData("PlayerBody", false)]
    [InlineData("EnemyHead", false)]
    [InlineData("EnemyBody", false)]
    [InlineData("PlayerCrashCol", false)]
    [InlineData("EnemyCrashCol", false)]
    public void World_only_mask_holds_the_world_layers(string layer, bool included) =>
        Assert.Equal(included, (GameLayers.NoPlayerAndEnemyLayer & (1 << GameLayers.Layer(layer))) != 0);

    /// <summary>
    /// Each side's bullets pass its own parts and hit the other side's; the world layer Default
    /// stops both.
    /// </summary>
    [Theory]
    [InlineData("EnemyCrashCol", true, false)]
    [InlineData("PlayerCrashCol", false, true)]
    [InlineData("EnemyHead", true, false)]
    [InlineData("PlayerBody", false, true)]
    [InlineData("Default", true, true)]
    public void Bullet_masks_split_the_sides(string layer, bool playerBulletHits, bool enemyBulletHits)
    {
        int bit = 1 << GameLayers.Layer(layer);
        Assert.Equal(playerBulletHits, (GameLayers.PlayerBulletHitLayer & bit) != 0);
        Assert.Equal(enemyBulletHits, (GameLayers.EnemyBulletHitLayer & bit) != 0);
    }

    [Fact]
    public void Named_layers_are_distinct_and_defined()
    {
        string[] names = { GameLayers.PlayerMesh, GameLayers.PlayerCol, GameLayers.EnemyHead, GameLayers.EnemyBody,
            GameLayers.PlayerBody, GameLayers.PlayerCrashCol, GameLayers.EnemyCrashCol };
        var indices = names.Select(GameLayers.Layer).ToArray();
        Assert.DoesNotContain(-1, indices);
        // Two names sharing an index would also share a mask bit, and the masks could no longer
        // tell them apart.
        Assert.Equal(names.Length, indices.Distinct().Count());
        // HeadLayer is a mask while Layer returns an index, so Log2 converts it back: a mask of 1
        // << 8, or 256, gives 8.
        Assert.Equal(GameLayers.Layer(GameLayers.EnemyHead), System.Numerics.BitOperations.Log2((uint)GameLayers.HeadLayer));
    }
}
