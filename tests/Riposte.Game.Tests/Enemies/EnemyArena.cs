/*
 * Builds a small fighting scene in code and steps it at a fixed 60 frames a second for the enemy
 * tests. The constructor registers the object templates first and then loads a scene whose builder
 * adds floor, player, HUD, the caller's extra content and last the navigation. Templates refer to
 * one another by name, so the HUD and the enemies find score texts, damage numbers and corpses
 * through the world's scene registry. After construction a test spawns enemies, advances time with
 * the step methods and reads the results from the managers. Disposing the arena ends the run it
 * owns.
 */
using System.Numerics;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Navigation;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Content;
using Riposte.Game.Enemies;
using Riposte.Game.Foundation;
using Riposte.Game.Hud;
using Riposte.Game.Input;
using Riposte.Game.Player;
using Riposte.Game.Projectiles;
using Riposte.Game.Scoring;

namespace Riposte.Game.Tests.Enemies;

/// <summary>A bullet that only records what it was given.</summary>
public sealed class TestBullet : BulletBase
{
}

/// <summary>
/// The smallest arena an enemy fights in: a floor with a walkable surface, a stand-in player (root tagged "Player", a
/// "PlayerBody" box enclosing eye and aim point, the main camera, the input snapshot and the managers), the HUD pieces
/// that listen to hits, and enemies built from a plain test template.
/// </summary>
public sealed class EnemyArena : IDisposable
{
    public const float Dt = 1f / 60f;
    public const string EnemyTemplate = "TestEnemy";
    /// <summary>The test enemy without a search state.</summary>
    public const string BlindTemplate = "TestEnemyBlind";
    public const string NumberTemplate = "TestDamageNumber";
    public const string ScoreTextTemplate = "TestScoreText";
    public const string CorpseTemplate = "TestCorpse";
    /// <summary>
    /// BuildEnemy hands the shoot action no bullet template, yet its shots appear as TestBullet:
    /// the name registered here is what links the two, so it cannot be changed freely.
    /// </summary>
    public const string BulletTemplate = "EnemyBullet";

    readonly GameRun run;

    public World World => run.World;
    /// <summary>
    /// Set by the scene builder inside the constructor. A build callback can already use it, since
    /// the player is built before the callback runs.
    /// </summary>
    public GameObject Player { get; private set; } = null!;
    public GameObject PlayerCamera { get; private set; } = null!;
    /// <summary>
    /// Reaches the component through its static instance, which BuildPlayer's managers object
    /// provides; the same goes for the enemy manager below.
    /// </summary>
    public PlayerInput Input => PlayerInput.ins!;
    public EnemyManager Manager => EnemyManager.ins!;
    public ScoreManager Score => ScoreManager.ins!;
    public AttackManager Feedback { get; private set; } = null!;

    /// <param name="build">Extra scene content, built after the floor and the player (walls before the surface is built).</param>
    /// <param name="bullet">Register the "EnemyBullet" template.</param>
    public EnemyArena(Action<EnemyArena>? build = null, Vector3? playerAt = null, float floor = 120f, bool bullet = true)
    {
        run = new GameRun();
        // BuildEnemy asks for the corpse and number templates, which are registered further down.
        // The lambda puts that lookup off until the enemy template is built.
        World.Scenes.RegisterTemplate(EnemyTemplate, () => BuildEnemy(World));
        World.Scenes.RegisterTemplate(BlindTemplate, () => BuildEnemy(World, find: false));
        World.Scenes.RegisterTemplate(NumberTemplate, BuildNumber);
        World.Scenes.RegisterTemplate(ScoreTextTemplate, BuildScoreText);
        World.Scenes.RegisterTemplate(CorpseTemplate, BuildCorpse);
        if (bullet) World.Scenes.RegisterTemplate(BulletTemplate, BuildBullet);
        World.Scenes.Register("EnemyArena", _ =>
        {
            // One metre thick and centred at -0.5, so the top is at y = 0, where players and
            // enemies stand. The default 120 m reaches from -60 to 60 on both axes.
            GameRun.Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(floor, 1f, floor));
            BuildPlayer(playerAt ?? Vector3.Zero);
            BuildHud();
            build?.Invoke(this);
            FightProps.Navigation();
        });
        World.Scenes.LoadScene("EnemyArena");
    }

    void BuildPlayer(Vector3 at)
    {
        Player = new GameObject("Player") { Tag = GameTags.Player };
        Player.Transform.Position = at;
        // Kinematic, so gravity and impacts do not move the player from where the test put it.
        Player.AddComponent<Rigidbody>().IsKinematic = true;
        Player.AddComponent<PlayerHealth>();
        var body = new GameObject("Body") { Tag = GameTags.PlayerBody, Layer = GameLayers.Layer(GameLayers.PlayerBody) };
        body.Transform.SetParent(Player.Transform, false);
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 1.9f, 0.8f);
        // A height of 1.9 centred at 0.95 spans 0 to 1.9 m, which takes in the camera at 1.6 m.
        box.Center = new Vector3(0f, 0.95f, 0f);
        PlayerCamera = new GameObject("MainCamera") { Tag = GameTags.MainCamera };
        PlayerCamera.Transform.SetParent(Player.Transform, false);
        PlayerCamera.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        PlayerCamera.AddComponent<Camera>();
        var managers = new GameObject("Managers");
        managers.Transform.SetParent(Player.Transform, false);
        managers.AddComponent<TimeManager>();
        managers.AddComponent<PlayerInput>();
        managers.AddComponent<EnemyManager>();
    }

    void BuildHud()
    {
        Canvas canvas = UiFactory.Canvas("PlayerCanvas", referenceResolution: new Vector2(1920, 1080));
        var marks = new GameObject("Marks");
        marks.AddComponent<AudioSource>();
        Feedback = marks.AddComponent<AttackManager>();
        for (int i = 0; i < 4; i++)
        {
            // Alpha starts at 0, so a mark that becomes visible later was shown by the feedback
            // code and not by this setup.
            Feedback.whiteHittedImg.Add(UiFactory.Image(canvas.Transform, "White" + i, new Color(1f, 1f, 1f, 0f), new Vector2(4, 16)));
            Feedback.redHittedImg.Add(UiFactory.Image(canvas.Transform, "Red" + i, new Color(1f, 0f, 0f, 0f), new Vector2(4, 16)));
        }
        // A silent clip gives the head shot sound a length of 0.3 s without loading an audio file.
        Feedback.HeadShotClip = AudioClip.Silent("ding", 0.3f);
        var label = UiFactory.Text(canvas.Transform, "Score", "");
        var score = label.GameObject.AddComponent<ScoreManager>();
        // Looked up while the scene is being built, which is why the constructor registers the
        // templates before it loads the scene.
        score.AddScoreTextTemplate = World.Scenes.Template(ScoreTextTemplate);
        score.CreatePlace = UiFactory.Rect(canvas.Transform, "CreatePlace", new Vector2(400, 40)).GameObject;
    }

    static GameObject BuildNumber()
    {
        Canvas c = UiFactory.WorldCanvas(null, NumberTemplate, new Vector2(100, 40));
        // Without gravity the number moves just as its script drives it.
        c.GameObject.AddComponent<Rigidbody>().UseGravity = false;
        c.GameObject.AddComponent<DamageNumScript>();
        UiFactory.Text(c.Transform, "Number", "0");
        return c.GameObject;
    }

    static GameObject BuildScoreText()
    {
        var root = new GameObject(ScoreTextTemplate);
        root.AddComponent<RectTransform>();
        root.AddComponent<Text>();
        root.AddComponent<ScoreTextScript>();
        return root;
    }

    static GameObject BuildCorpse()
    {
        var piece = new GameObject(CorpseTemplate) { Layer = GameLayers.TransparentFX };
        piece.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        piece.AddComponent<BoxCollider>();
        // Gravity is left on here, unlike for the number and the bullet, so a corpse piece falls.
        piece.AddComponent<Rigidbody>();
        return piece;
    }

    static GameObject BuildBullet()
    {
        var b = new GameObject(BulletTemplate);
        b.AddComponent<TestBullet>();
        // Gravity would bend the path and change the speed; the shooting tests compare the speed
        // with 400 to one decimal.
        b.AddComponent<Rigidbody>().UseGravity = false;
        return b;
    }

    /// <summary>A rifleman-like enemy: all three states, strafe and dodge-and-shoot, head, body, centre and muzzle, an overhead bar.</summary>
    public static GameObject BuildEnemy(World world, bool find = true)
    {
        var root = new GameObject("Enemy");
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 3f;
        root.AddComponent<AudioSource>();
        root.AddComponent(new NavMeshAgent { Radius = 0.5f, Height = 2f });
        root.AddComponent(new EnemyHealth { RagdollTemplates = new List<GameObject> { world.Scenes.Template(CorpseTemplate)! } });
        root.AddComponent<EnemyController>();
        root.AddComponent<EnemyPatrol>();
        // Left out for the blind template. Code that configures the search state, such as a chase
        // speed, must therefore use the full enemy.
        if (find) root.AddComponent<EnemyFind>();
        root.AddComponent<EnemyAttackList>();
        root.AddComponent<DodgeAction>();
        var shoot = root.AddComponent<DodgeShootAction>();

        var body = root.AddChild("Body", Vector3.Zero);
        body.Tag = GameTags.EnemyBody;
        body.Layer = GameLayers.Layer(GameLayers.EnemyBody);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.6f;
        // The capsule spans 0 to 1.6 m and the head sphere below 1.5 to 2 m, so they overlap a
        // little and leave no gap for a shot at the neck. The hit points that Hit uses, 1 m and
        // 1.75 m, lie inside them.
        capsule.Center = new Vector3(0f, 0.8f, 0f);
        var head = root.AddChild("Head", new Vector3(0f, 1.75f, 0f));
        head.Tag = GameTags.EnemyHead;
        head.AddComponent<SphereCollider>().Radius = 0.25f;
        root.AddChild("中心", new Vector3(0f, 1.2f, 0f));
        // The muzzle sits 0.6 m ahead, outside the body capsule's radius of 0.4 m, so a shot does
        // not start inside the shooter's own collider.
        shoot.GunRay = root.AddChild("GunRay", new Vector3(0.25f, 1.4f, 0.6f)).Transform;

        Canvas canvas = UiFactory.WorldCanvas(root.Transform, "Overhead", new Vector2(120, 30));
        canvas.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        var ui = canvas.GameObject.AddComponent<EnemyUI>();
        var bar = UiFactory.Rect(canvas.Transform, "HealthBar", new Vector2(100, 10));
        foreach ((string name, Color color) in new[] { ("Yellow", new Color(1f, 0.92f, 0.02f, 1f)), ("Red", new Color(1f, 0f, 0f, 1f)) })
        {
            Image img = UiFactory.Image(bar.Transform, name, color, new Vector2(100, 10));
            img.Type = ImageType.Filled;
            // A filled image draws the given fraction of itself; 1 is a full bar.
            img.FillAmount = 1f;
        }
        ui.Eye = UiFactory.Image(canvas.Transform, "Eye", Color.White, new Vector2(10, 10));
        ui.fireWarning = UiFactory.Image(canvas.Transform, "Warning", Color.White, new Vector2(10, 10)).GameObject;
        ui.dizzyEffect = UiFactory.Image(canvas.Transform, "Dizzy", Color.White, new Vector2(10, 10)).GameObject;
        ui.DamageNumberTemplate = world.Scenes.Template(NumberTemplate);
        return root;
    }

    /// <summary>A copy of the test enemy at <paramref name="at"/> facing <paramref name="yaw"/>, changed by <paramref name="configure"/> before it starts.</summary>
    public GameObject Spawn(Vector3 at, float yaw = 0f, Action<GameObject>? configure = null, Transform? parent = null,
        string template = EnemyTemplate)
    {
        // The name must be a registered template. The copy is made first and configured after, so
        // the changes touch this enemy and leave the template as it was.
        GameObject e = World.Instantiate(World.Scenes.Template(template)!, at, MathUtil.Euler(0f, yaw, 0f), parent);
        configure?.Invoke(e);
        return e;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>
    /// Rounds up to whole frames: 0.12 s is 7.2 frames and becomes 8. The small subtraction stops
    /// float error from adding a frame, as when 0.5 s comes out a hair above 30 and would become
    /// 31.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt - 1e-3f));

    /// <summary>
    /// Steps before it tests, so a condition that already holds still costs one frame, and a limit
    /// of 0 returns false untested. After true, the world stands at the end of the first frame in
    /// which the condition held.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            World.Step(Dt);
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>A hit as a weapon would deliver it, on the enemy's head or body.</summary>
    public static HitInfo Hit(GameObject enemy, bool head, float damage, AttackEnum type, GameObject? shooter) => new()
    {
        damage = damage,
        target = enemy.Transform.Find(head ? "Head" : "Body")!.GameObject,
        shooter = shooter,
        attackType = type,
        hitPos = enemy.Transform.Position + new Vector3(0f, head ? 1.75f : 1f, 0f),
    };

    /// <summary>Every live scene object of that name.</summary>
    public static List<GameObject> Named(World world, string name)
    {
        var found = new List<GameObject>();
        world.ForEachObject(o =>
        {
            // An object marked for destruction can still be in the world until it is removed;
            // skipping it keeps counts right within that same frame.
            if (o.Name == name && !o.DestroyPending && !o.IsDestroyed) found.Add(o);
        });
        return found;
    }

    public void Dispose() => run.Dispose();
}
