using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Game.Player;

namespace Riposte.Game.Hud;

/// <summary>
/// Speed you can feel: the side panels swing outwards about their outer edges, the field of view widens, and the
/// speed lines slide into the edges of the view.
/// </summary>
public sealed class UI3D : Component
{
    public GameObject?[] leftUI = Array.Empty<GameObject?>();
    public GameObject?[] rightUI = Array.Empty<GameObject?>();
    public float targetAngle;
    public float currentSpeed;
    public float smooth = 8f;
    public Transform? speedLine;
    public float showDistance;

    protected override void Update()
    {
        PlayerMove? pm = PlayerMove.ins;
        currentSpeed = pm is null || !float.IsFinite(pm.moveSpeed) ? 0f : pm.moveSpeed;
        float k = Math.Clamp(smooth * Time.DeltaTime, 0f, 1f);

        targetAngle = Math.Clamp(currentSpeed * 1.8f + 15f, 0f, 69f);
        Swing(leftUI, -targetAngle, k);
        Swing(rightUI, targetAngle, k);

        if (MouseLook.ins is { } look)
        {
            float fov = 90f + Math.Clamp(currentSpeed - 15f, 0f, 20f);
            look.defaultFOV = MathUtil.Lerp(look.defaultFOV, fov, k);
        }

        if (speedLine is not null && speedLine.GameObject.Alive())
        {
            showDistance = Math.Clamp((currentSpeed + 3f) * 0.25f, 0f, 7f);
            speedLine!.LocalPosition = new Vector3(0f, 0f, showDistance);
        }
    }

    static void Swing(GameObject?[] panels, float angle, float k)
    {
        for (int i = 0; i < panels.Length; i++)
        {
            GameObject? p = panels[i];
            if (!p.Alive()) continue;
            Vector3 e = p!.Transform.LocalEulerAngles;
            // Along the shorter way round.
            float step = MathUtil.DeltaAngle(e.Y, angle) * k;
            // Settled: no write, so the layout is not redone every frame.
            if (MathF.Abs(step) < 1e-3f) continue;
            p.Transform.LocalEulerAngles = new Vector3(e.X, e.Y + step, e.Z);
        }
    }
}
