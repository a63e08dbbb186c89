/*
 * Plays the game in-process through Program.Run with a fixed input script and checks the JSON
 * state written when the run ends. Run gives each frame count its own dump in a temporary
 * directory that Dispose deletes, and Component, Vec and HudText pick values out of the parsed
 * result. The same script is cut at two lengths: 240 frames reach the resumed game, 170 stop
 * inside the pause. The last test skips the script and steps GameRun worlds directly, to check
 * that the click positions lie on their buttons.
 */
using System.Numerics;
using System.Text.Json;
using Riposte.Engine.Input;
using Riposte.Engine.UI;
using Riposte.Game.Content;

namespace Riposte.Game.Tests.CommandLine;

/// <summary>
/// The game played from its start through the command line (Scripts/start_to_training.txt): no --scene, a click on
/// 训练场, the transition, Escape, a click on 继续游戏; then the state dump.
/// </summary>
public sealed class ScriptedRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("riposte-run-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    static readonly string Script = GameRun.ScriptPath("start_to_training.txt");

    /// <summary>
    /// At the fixed step of 1/60 s, 240 frames are 4 s of game time and 170 about 2.8 s. A non-zero
    /// exit code fails here with the captured stderr, before the dump is read.
    /// </summary>
    JsonElement Run(int frames)
    {
        string dump = Path.Combine(dir, $"state{frames}.json");
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--frames", frames.ToString(), "--fixed-dt", "0.016666668", "--input", Script,
            "--dump-state", dump], new StringWriter(), stderr);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        return JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
    }

    /// <summary>
    /// Single throws unless exactly one object carries the key, so this only suits components that
    /// occur once in the loaded scenes.
    /// </summary>
    static JsonElement Component(JsonElement state, string type) =>
        state.GetProperty("objects").EnumerateArray().Select(o => o.GetProperty("components"))
            .Single(c => c.TryGetProperty(type, out _)).GetProperty(type);

    static Vector3 Vec(JsonElement a) => new(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle());

    [Fact]
    public void From_the_start_screen_into_the_training_ground_and_back_from_a_pause()
    {
        JsonElement state = Run(240);
        Assert.Equal(["TrainingGround", "ParkourPiece", "DontDestroyOnLoad"], state.GetProperty("scenes").EnumerateArray().Select(s => s.GetString()));
        Assert.Equal(1f, state.GetProperty("timeScale").GetSingle());

        JsonElement player = Assert.Single(state.GetProperty("objects").EnumerateArray(), o => o.GetProperty("tag").GetString() == "Player");
        Vector3 at = Vec(player.GetProperty("position"));
        Assert.Equal(TrainingGround.StartPoint.X, at.X, 3);
        Assert.Equal(TrainingGround.StartPoint.Z, at.Z, 3);
        // X and Z must match to three decimals, but the height may lie anywhere from the start
        // point down to 0.05 below zero, which leaves room for settling on the ground.
        Assert.InRange(at.Y, -0.05f, TrainingGround.StartPoint.Y);
        Assert.Equal(Vector3.Zero, Vec(player.GetProperty("velocity")));
        Assert.Equal(0f, Component(state, "MouseLook").GetProperty("sumMoveX").GetSingle());

        Assert.Equal(0, Component(state, "TimeManager").GetProperty("pauseCount").GetInt32());
        Assert.False(Component(state, "PauseMenu").GetProperty("isOpenPauseMenu").GetBoolean());
        Assert.Equal("Idle", Component(state, "ChangeSceneSystem").GetProperty("phase").GetString());

        // The HUD as it reads at rest with the knife in hand.
        Assert.Equal("100.0s ", HudText(state, "HealthPanel/HealthText"));
        Assert.Equal("0/0", HudText(state, "WeaponPanel/Ammo"));
        Assert.Equal("0.0", HudText(state, "SpeedDial/Speed"));
        Assert.Equal("100", HudText(state, "EnergyPanel/EnergyText"));
        Assert.Equal("FPS: 60", HudText(state, "PlayerCanvas/Fps"));
    }

    /// <summary>
    /// Matches the end of the object's path, so the parents above the panel may change. Two objects
    /// with the same ending make Single throw.
    /// </summary>
    static string? HudText(JsonElement state, string pathEnd) =>
        state.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("path").GetString()!.EndsWith(pathEnd, StringComparison.Ordinal))
            .GetProperty("components").GetProperty("Text").GetProperty("Value").GetString();

    [Fact]
    public void Cut_short_while_paused_the_menu_is_open_and_time_stands_still()
    {
        // Frame 170 must fall after the script's Escape and before its click on the resume button;
        // if the script's times move, this number has to move too.
        JsonElement state = Run(170);
        Assert.Equal(0f, state.GetProperty("timeScale").GetSingle());
        Assert.Equal(1, Component(state, "TimeManager").GetProperty("pauseCount").GetInt32());
        Assert.True(Component(state, "PauseMenu").GetProperty("isOpenPauseMenu").GetBoolean());
    }

    [Fact]
    public void The_scripted_clicks_land_on_their_buttons_at_1280x720()
    {
        using var run = new GameRun();
        run.World.Scenes.LoadScene(StartScreen.SceneName);
        run.Step();
        Assert.True(Hits(run, "TrainingGround", new Vector2(307f, 373f)));

        using var game = GameRun.Flat();
        game.Step(2);
        game.Press(Key.Escape);
        game.Step(2);
        Assert.True(Hits(game, "Resume", new Vector2(640f, 340f)));
    }

    static bool Hits(GameRun run, string button, Vector2 window)
    {
        Button b = run.World.FindComponents<Button>().Single(x => x.Name == button);
        Rect r = b.RectTransform.ScreenRect;
        // Script positions count down from the top of the window and ScreenRect counts up from the
        // bottom, so Y is flipped: at a height of 720, 373 becomes 347. The edges of the rectangle
        // count as hits.
        Vector2 p = new(window.X, run.World.Input.ScreenSize.Y - window.Y);
        return p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
    }
}
