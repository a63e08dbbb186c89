namespace Riposte.Engine.Core;

/// <summary>Frame and physics timing of one world.</summary>
public sealed class GameTime
{
    float timeScale = 1f;
    float fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of the current frame (0 while the time scale is 0).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled game time since the world started.</summary>
    public float Time => (float)TimeAsDouble;
    public double TimeAsDouble { get; internal set; }

    /// <summary>Real seconds since the world started (from the frame times handed to the world).</summary>
    public float Realtime => (float)RealtimeAsDouble;
    public double RealtimeAsDouble { get; internal set; }

    public long FrameCount { get; internal set; }

    /// <summary>True while the physics-step callbacks run; <see cref="DeltaTime"/> is then the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                Log.Error($"Time scale {value} is not a finite number >= 0; it stays {timeScale}.");
                return;
            }
            timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                Log.Error($"Fixed step {value} is not a finite number > 0; it stays {fixedDeltaTime}.");
                return;
            }
            fixedDeltaTime = value;
        }
    }

    /// <summary>Most physics steps taken in one frame; the rest of a long frame is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Frame rate the window loop aims for; 0 or less = unlimited.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>A cap set from outside the game (the command line, a benchmark) that wins over
    /// <see cref="TargetFrameRate"/>, which game settings rewrite; 0 = unlimited, null = the game's own.</summary>
    public int? FrameRateCap { get; set; }

    /// <summary>The frame rate the window loop applies.</summary>
    public int EffectiveFrameRate => FrameRateCap ?? TargetFrameRate;

    /// <summary>Physics steps taken in the last frame.</summary>
    public int StepsLastFrame { get; internal set; }

    internal double accumulator;

    /// <summary>Timers (waits, delayed destruction) end this close to their deadline: frame times are floats, so five
    /// frames of 0.01 s must still complete a 0.05 s wait.</summary>
    internal const double DeadlineSlack = 1e-6;
}

/// <summary>The current world's time, for brevity in game code.</summary>
public static class Time
{
    static GameTime T => World.Current.Time;

    /// <summary>The frame's scaled time, or the fixed step inside physics-step callbacks.</summary>
    public static float DeltaTime => T.InFixedStep ? T.FixedDeltaTime : T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float Now => T.Time;
    public static float Realtime => T.Realtime;
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static long FrameCount => T.FrameCount;
    public static int TargetFrameRate { get => T.TargetFrameRate; set => T.TargetFrameRate = value; }
}
