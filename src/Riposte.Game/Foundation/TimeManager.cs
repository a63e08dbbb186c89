using System.Collections;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.UI;

namespace Riposte.Game.Foundation;

/// <summary>The game's clock: nested pause requests, slow motion, the frame-rate cap and the FPS readout.</summary>
public sealed class TimeManager : SingletonMono<TimeManager>
{
    public bool isPaused;
    public float currentGameSpeed;
    public int pauseCount;
    public Text? fpsText;
    public float frameNumFloat = 60f;
    float deltaTime;
    public List<AudioSource> AllAudio = new();

    [NonSerialized] int shownFps = -1;

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegistered) return;
        Resume();
    }

    /// <summary>Opens one pause request; the first one freezes time, pauses audio and frees the pointer.</summary>
    public void Pause()
    {
        int before = pauseCount;
        pauseCount++;
        if (before > 0) return;
        isPaused = true;
        Time.TimeScale = 0f;
        FindAllAudio();
        World.Input.PointerLocked = false;
        World.Input.PointerVisible = true;
    }

    /// <summary>Closes one pause request; the last one (or one with none open) resumes time, audio and the pointer lock.</summary>
    public void Resume()
    {
        int before = pauseCount;
        pauseCount = Math.Max(pauseCount - 1, 0);
        if (before >= 2) return;
        isPaused = false;
        Time.TimeScale = 1f;
        FindAllAudio();
        World.Input.PointerLocked = true;
        World.Input.PointerVisible = false;
    }

    public void ChangeTimeScale(float x)
    {
        if (!float.IsFinite(x) || x < 0f)
        {
            Log.Warning($"TimeManager.ChangeTimeScale: {x} is not a valid time scale; ignored.");
            return;
        }
        if (!isPaused) Time.TimeScale = x;
    }

    /// <summary>Runs time at <paramref name="slowRate"/> for <paramref name="slowTime"/> seconds of real time. Start it on your own component.</summary>
    public IEnumerator SlowMotion(float slowTime, float slowRate)
    {
        if (!float.IsFinite(slowRate) || slowRate < 0f)
        {
            Log.Warning($"TimeManager.SlowMotion: {slowRate} is not a valid rate; ignored.");
            yield break;
        }
        // Started during a pause, it must not set time running under the menu.
        if (!isPaused) Time.TimeScale = slowRate;
        float t = 0f;
        while (t < slowTime)
        {
            t += Time.UnscaledDeltaTime;
            yield return null;
        }
        // A pause opened meanwhile keeps time frozen until its Resume.
        if (!isPaused) Time.TimeScale = 1f;
    }

    public void FindAllAudio()
    {
        AllAudio = World.FindComponents<AudioSource>();
        Log.Info($"找到 {AllAudio.Count} 个 AudioSource 对象");
        for (int i = 0; i < AllAudio.Count; i++)
        {
            if (isPaused) AllAudio[i].Pause();
            else AllAudio[i].UnPause();
        }
    }

    protected override void Update()
    {
        Time.TargetFrameRate = (int)frameNumFloat;
        currentGameSpeed = Time.TimeScale;
        ShowFPS();
    }

    public void ShowFPS()
    {
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (fpsText is null || fpsText.IsDestroyed) return;
        int fps = deltaTime > 0f ? (int)MathF.Round(1f / deltaTime, MidpointRounding.AwayFromZero) : 0;
        // The label is only rebuilt when the shown number changes.
        if (fps == shownFps) return;
        shownFps = fps;
        Span<char> shown = stackalloc char[24];
        "FPS: ".AsSpan().CopyTo(shown);
        int n = 5;
        if ((1f / MathF.Max(deltaTime, 1e-6f)).TryFormat(shown[n..], out int w, "F0", System.Globalization.CultureInfo.InvariantCulture)) n += w;
        fpsText.SetCharacters(shown[..n]);
    }

    /// <summary>The smoothed frame time behind the readout.</summary>
    public float SmoothedFrameTime => deltaTime;
}
