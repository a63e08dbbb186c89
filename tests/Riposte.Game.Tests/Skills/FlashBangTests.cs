/*
 * Sets off flash bangs in a flat GameRun level and checks whom they reach: the player by view,
 * enemies by line of sight, the score by how many were stunned. Drop clones the scene's template,
 * Bang steps until hasFlashed, and the tests then read the bomb's own fields, each enemy's
 * dizzyTimer, the fade image and ScoreManager.ins. Enemies are put together by hand, so their
 * positions alone set up who is hidden.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Content;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Menus.Effects;
using Riposte.Game.Scoring;
using Riposte.Game.Skills;

namespace Riposte.Game.Tests.Skills;

public sealed class FlashBangTests
{
    /// <summary>
    /// Gravity goes off before the first step, so the bang happens at the position passed in and
    /// not wherever the bomb would have fallen.
    /// </summary>
    static FlashBang Drop(GameRun run, Vector3 at)
    {
        GameObject copy = GameObject.Instantiate(run.World.Scenes.Template(ThrowableTemplates.FlashBangName)!, at, Quaternion.Identity);
        copy.GetComponent<Rigidbody>()!.UseGravity = false;
        return copy.GetComponent<FlashBang>()!;
    }

    /// <summary>
    /// The kinematic root stays where it is placed and holds the health; the two children carry the
    /// colliders. With feet at y = 0 the body is centred at 0.9 and the head at 2.
    /// </summary>
    static EnemyHealth Enemy(string name, Vector3 feet)
    {
        var root = new GameObject(name);
        root.Transform.Position = feet;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var health = root.AddComponent<EnemyHealth>();
        Part(root, "Body", GameTags.EnemyBody, new Vector3(0f, 0.9f, 0f), new Vector3(0.8f, 1.8f, 0.6f)).AddComponent<BoxCollider>();
        Part(root, "Head", GameTags.EnemyHead, new Vector3(0f, 2f, 0f), new Vector3(0.4f, 0.4f, 0.4f)).AddComponent<SphereCollider>();
        return health;
    }

    /// <summary>
    /// The layer is looked up from the tag, so the two agree. Position and scale are set after
    /// parenting and count relative to the root.
    /// </summary>
    static GameObject Part(GameObject root, string name, string tag, Vector3 local, Vector3 scale)
    {
        var go = new GameObject(name) { Tag = tag, Layer = GameLayers.Layer(tag) };
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>
    /// Rounding to tenths hides the few frames a stun has already run: 3.48 reads as 3.5.
    /// </summary>
    static float Round(EnemyHealth e) => MathF.Round(e.dizzyTimer * 10f) / 10f;

    /// <summary>
    /// False if no flash comes within 90 frames, which is 1.5 s.
    /// </summary>
    static bool Bang(GameRun run, FlashBang f) => run.StepUntil(() => f.hasFlashed, 90);

    // The player stands at the origin looking along +Z.
    [Theory]
    [InlineData("in view", 0f, 1.6f, 6f, false, true)]
    [InlineData("behind the player", 0f, 1.6f, -6f, false, false)]
    [InlineData("behind a wall", 0f, 1.6f, 6f, true, false)]
    public void A_flash_blinds_only_a_player_who_sees_it_and_always_bangs(string where, float x, float y, float z, bool wall, bool blinded)
    {
        using var log = new LogCapture();
        // The wall stands at z = 3, halfway between the player and a bomb at z = 6, and is tall
        // and wide enough to cut the view.
        using var run = GameRun.Flat(w => { if (wall) GameRun.Block("Wall", new Vector3(0f, 1.5f, 3f), new Vector3(6f, 3f, 0.3f)); });
        run.Step(3);
        var fade = run.World.Find(FlashBang.FlashImageName)!.GetComponent<ImageFade>()!;
        FlashBang f = Drop(run, new Vector3(x, y, z));
        Assert.True(Bang(run, f), where);
        run.Step();
        Assert.Equal(blinded, f.blindedPlayer);
        // Counting the log lines shows that a blinded player is reported once, not once per frame.
        Assert.Equal(blinded ? 1 : 0, log.Of(LogLevel.Info).Count(m => m == "玩家被闪"));
        Assert.Equal(blinded, fade.currentAlpha > 0.9f);
        Assert.True(f.myAS!.VoiceCount > 0, "the bang is heard");
        Assert.True(run.StepUntil(() => f.IsDestroyed, 40));
    }

    [Fact]
    public void Three_enemies_in_sight_are_stunned_and_pay_30_while_one_behind_a_wall_or_another_enemy_is_not()
    {
        // Seen from the bang at (0, 2, 20), the line to Walled at (-20, 0, 45) crosses z = 40 at x
        // = -16, the centre of this wall. The player starts 80 m away from the bang.
        using var run = GameRun.Flat(w => GameRun.Block("Wall", new Vector3(-16f, 1.5f, 40f), new Vector3(4f, 3f, 0.3f)), start: new Vector3(0f, 0.02f, -60f));
        EnemyHealth a = Enemy("A", new Vector3(10f, 0f, 30f));
        EnemyHealth b = Enemy("B", new Vector3(-10f, 0f, 30f));
        EnemyHealth front = Enemy("Front", new Vector3(0f, 0f, 40f));
        EnemyHealth hidden = Enemy("Hidden", new Vector3(0f, 0f, 43f));   // straight behind Front
        EnemyHealth walled = Enemy("Walled", new Vector3(-20f, 0f, 45f));
        EnemyHealth far = Enemy("Far", new Vector3(0f, 0f, 120f));
        run.Step(2);
        FlashBang f = Drop(run, new Vector3(0f, 2f, 20f));
        Assert.True(Bang(run, f));
        ScoreManager score = ScoreManager.ins!;
        Assert.Equal((3.5f, 3.5f, 3.5f, 0f, 0f, 0f), (Round(a), Round(b), Round(front), Round(hidden), Round(walled), Round(far)));
        // Each enemy has two colliders, yet three stunned enemies count as 3, not 6. At 10 points
        // each that gives the 30 below.
        Assert.Equal(3f, f.hitNum);
        // Paid out or still queued: the only award here.
        Assert.Equal(30, (int)score.currentScore + score.scoreQueue.Where(r => r.text == FlashBang.StunScoreText).Sum(r => r.score));
    }

    [Fact]
    public void A_flash_that_stuns_nobody_pays_nothing_and_its_light_ends_at_0()
    {
        using var run = GameRun.Flat();
        run.Step(2);
        ScoreManager score = ScoreManager.ins!;
        FlashBang f = Drop(run, new Vector3(0f, 2f, 10f));
        run.Step();
        // Dark until the bang, so the brightness checked next comes from the flash itself.
        Assert.Equal(0f, f.myLight!.Intensity);
        Assert.True(Bang(run, f));
        Assert.True(f.myLight.Intensity > 3f);
        // 5 down to 0 in the 0.4 s before the object goes, and no lower.
        Assert.True(run.StepUntil(() => f.flashForce == 0f, 24));
        Assert.Equal(0f, f.myLight.Intensity);
        // An award could still be waiting in the queue, so an unchanged score alone would not
        // prove that nothing was earned.
        Assert.Empty(score.scoreQueue);
        Assert.Equal(0f, score.currentScore);
    }
}
