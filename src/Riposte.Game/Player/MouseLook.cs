using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;
using Riposte.Game.Input;

namespace Riposte.Game.Player;

/// <summary>
/// The first-person view: turns the player root in yaw and its own (camera) object in pitch and roll from the look
/// input, slower while the view is zoomed. Others push the view by writing <see cref="sumMoveX"/> and <see cref="sumMoveY"/>.
/// </summary>
public sealed class MouseLook : SingletonMono<MouseLook>
{
    public float OriginalSens = 5f;
    public float currentSens;
    public float aimReduceSensScale = 0.9f;
    [NonSerialized] public float mouseX, mouseY;
    Vector2 MouseMove;
    [NonSerialized] public Camera? mainCamera;
    public float defaultFOV = 90f;
    /// <summary>Yaw in degrees, in (-360, 360).</summary>
    public float sumMoveX;
    /// <summary>Pitch in degrees, in [-70, 70]; negative looks up.</summary>
    public float sumMoveY;
    /// <summary>Camera roll in degrees (the wall-slide tilt).</summary>
    public float cameraRotationZ;
    float smoothProbe = 8f;
    [NonSerialized] Transform? PlayerRoot;

    /// <summary>Designer-set rate of the roll easing, per second (default 8).</summary>
    public float SmoothProbe { get => smoothProbe; init => smoothProbe = value; }

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegistered) return;
        if (OriginalSens == 0f) Log.Warning("要么是Bug,要么是你没有初始化灵敏度");
        currentSens = OriginalSens;
        mainCamera = Camera.Main ?? (CompareTag(GameTags.MainCamera) ? GetComponent<Camera>() : null);
        if (mainCamera is not null) mainCamera.CullingMask = Layers.AllLayers & ~Layers.GetMask(GameLayers.PlayerMesh);
    }

    protected override void Start()
    {
        PlayerRoot = PlayerInput.ins?.Player?.Transform;
        if (PlayerRoot is null) Log.Warning("MouseLook: no player root to turn; only the camera turns.");
    }

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        MouseMove = PlayerInput.ins?.inputMouseMove ?? Vector2.Zero;
        MouseControl();
        aimReduceSensScale = Math.Clamp(aimReduceSensScale, 0f, 1f);
        ChangeSensitiveWithFOV();
    }

    public void MouseControl()
    {
        mouseX = MouseMove.X * currentSens / 100f;
        if (!float.IsFinite(mouseX)) mouseX = 0f;
        // A non-number pushed from outside must not reach the root (and its physics body), not even for one frame.
        if (!float.IsFinite(sumMoveX)) sumMoveX = 0f;
        sumMoveX = (sumMoveX + mouseX) % 360f;
        if (PlayerRoot.Alive())
        {
            Vector3 e = PlayerRoot!.LocalEulerAngles;
            Quaternion yawed = MathUtil.Euler(e.X, sumMoveX, e.Z);
            // A write moves the physics body (and drops its contacts), so a still view writes nothing.
            if (yawed != PlayerRoot.LocalRotation) PlayerRoot.LocalRotation = yawed;
        }

        mouseY = currentSens * MouseMove.Y / -100f;
        if (float.IsNaN(mouseY)) mouseY = 0f;
        // NaN pushed from outside must not stick either.
        sumMoveY = float.IsNaN(sumMoveY) ? 0f : Math.Clamp(sumMoveY + mouseY, -70f, 70f);
        Transform.LocalRotation = MathUtil.Euler(sumMoveY, 0f, cameraRotationZ);
    }

    public void ChangeSensitiveWithFOV()
    {
        if (mainCamera is null || mainCamera.IsDestroyed || defaultFOV <= 0f)
        {
            currentSens = OriginalSens;
            return;
        }
        float r = Math.Clamp(mainCamera.FieldOfView / defaultFOV, 0f, 1f);
        currentSens = OriginalSens * (1f + aimReduceSensScale * (r - 1f));
    }

    /// <summary>Eases the roll toward +<paramref name="angle"/>.</summary>
    public void LeftProbe(float angle) => EaseRoll(angle);

    /// <summary>Eases the roll toward -<paramref name="angle"/>.</summary>
    public void RightProbe(float angle) => EaseRoll(-angle);

    public void StopProbe() => EaseRoll(0f);

    // Frame time, or the fixed step when called from a physics step.
    void EaseRoll(float target) =>
        cameraRotationZ += (target - cameraRotationZ) * Math.Clamp(smoothProbe * Time.DeltaTime, 0f, 1f);
}
