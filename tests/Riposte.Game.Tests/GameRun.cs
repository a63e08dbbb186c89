using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Core;
using Riposte.Engine.Input;
using Riposte.Engine.Physics;
using Riposte.Game.Content;
using Riposte.Game.Input;
using Riposte.Game.Player;

namespace Riposte.Game.Tests;

/// <summary>A headless game world with the game's content registered, stepped at a fixed frame time.</summary>
public sealed class GameRun : IDisposable
{
    public const float Dt = 1f / 60f;

    public World World { get; }

    public GameRun()
    {
        Log.ToConsole = false;
        World = new World(new WorldOptions { Seed = 1 });
        SceneSources.RegisterAll(World, typeof(GameAssembly).Assembly);
    }

    /// <summary>The training ground, already loaded.</summary>
    public static GameRun TrainingGround()
    {
        var run = new GameRun();
        run.World.Scenes.LoadScene(Riposte.Game.Content.TrainingGround.SceneName);
        return run;
    }

    /// <summary>A flat floor (optionally with extra geometry) and the player at the origin facing +Z.</summary>
    public static GameRun Flat(Action<World>? extra = null, Vector3? start = null, float yaw = 0f, bool floor = true)
    {
        var run = new GameRun();
        run.World.Scenes.Register("Flat", _ =>
        {
            if (floor) Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
            extra?.Invoke(run.World);
            var s = new GameObject("Start");
            s.Transform.SetPositionAndRotation(start ?? new Vector3(0f, 0.02f, 0f), MathUtil.Euler(0f, yaw, 0f));
            s.AddComponent(new InitialPlayer { PlayerAndUI = run.World.Scenes.Template(PlayerRig.TemplateName) });
        });
        run.World.Scenes.LoadScene("Flat");
        return run;
    }

    /// <summary>A static box collider (no drawing).</summary>
    public static GameObject Block(string name, Vector3 center, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        box.Friction = 0f;
        return go;
    }

    /// <summary>Puts the player at <paramref name="position"/> with <paramref name="velocity"/>, facing <paramref name="yaw"/>.</summary>
    public void Place(Vector3 position, Vector3 velocity = default, float yaw = 0f)
    {
        Root.Position = position;
        Body.Velocity = velocity;
        Look.sumMoveX = yaw;
        Look.sumMoveY = 0f;
        Root.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>Steps until the condition holds (checked after each frame); false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            World.Step(Dt);
            if (condition()) return true;
        }
        return false;
    }

    public void Down(Key k) => World.Input.Enqueue(InputEvent.KeyDown(k));
    public void Up(Key k) => World.Input.Enqueue(InputEvent.KeyUp(k));
    public void Press(Key k) => World.Input.Enqueue(InputEvent.KeyPress(k));
    public void MouseMove(float dx, float dy) => World.Input.Enqueue(InputEvent.MouseMove(dx, dy));

    /// <summary>A left click at the centre of a UI element, through the pointer routing (three frames).</summary>
    public void Click(Component element)
    {
        Vector2 c = element.GetComponent<Riposte.Engine.UI.RectTransform>()!.ScreenRect.Center;
        World.Input.Enqueue(InputEvent.MouseAt(c.X, World.Input.ScreenSize.Y - c.Y));
        Step();
        World.Input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
        Step();
        World.Input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
        Step();
    }

    public PlayerMove Move => PlayerMove.ins ?? throw new InvalidOperationException("No player.");
    public Rigidbody Body => Move.myrb!;
    public PlayerInput Input => PlayerInput.ins ?? throw new InvalidOperationException("No player input.");
    public MouseLook Look => MouseLook.ins ?? throw new InvalidOperationException("No view.");
    public Transform Root => Move.Transform;
    public float HorizontalSpeed => new Vector2(Body.Velocity.X, Body.Velocity.Z).Length();

    /// <summary>A file of tests/Riposte.Game.Tests/Scripts, found from the test binaries up to the repository.</summary>
    public static string ScriptPath(string name)
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "tests", "Riposte.Game.Tests", "Scripts", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"Script {name} not found above {AppContext.BaseDirectory}.");
    }

    public void Dispose() => World.Dispose();
}
