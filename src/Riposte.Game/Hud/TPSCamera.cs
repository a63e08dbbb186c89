using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Game.Enemies;
using Riposte.Game.Input;

namespace Riposte.Game.Hud;

/// <summary>
/// The enemy's-eye view: a camera on the head of the enemy nearest the player, looking at the player while that enemy
/// attacks (otherwise where its head looks); on only while such an enemy exists.
/// </summary>
public sealed class TPSCamera : Component
{
    public GameObject? cloestEnemy;
    public bool hasChanged;
    public float smooth = 10f;
    public Camera? mainCamera;
    public Camera? meshCamera;
    public Camera? tpsCamera;
    public Vector3 PlayerBody;

    protected override void Start()
    {
        mainCamera = Camera.MainOf(World);
        meshCamera = World.Find("MeshCamera")?.GetComponent<Camera>();
        tpsCamera = GetComponent<Camera>();
    }

    protected override void Update()
    {
        if (PlayerInput.ins is { } input) PlayerBody = input.PlayerBody;
        cloestEnemy = null;
        EnemyHealth? head = null;
        if (EnemyManager.ins is { } manager)
        {
            float best = float.PositiveInfinity;
            List<GameObject> list = manager.EnemyList;
            for (int i = 0; i < list.Count; i++)
            {
                GameObject e = list[i];
                // The list may still hold this frame's dead, and a switched-off spawner hides its enemies.
                if (!EnemyManager.IsUsable(e)) continue;
                EnemyHealth? eh = e.GetComponent<EnemyHealth>();
                if (eh is null || !eh.MyHead.Alive()) continue;
                float d = Vector3.DistanceSquared(e.Transform.Position, PlayerBody);
                if (d >= best) continue;
                best = d;
                cloestEnemy = e;
                head = eh;
            }
        }
        if (head is not null)
        {
            Transform eye = head.MyHead!.Transform;
            Transform.Position = eye.Position;
            EnemyController? ec = head.EC;
            Vector3 look = ec?.EA is not null && ReferenceEquals(ec.currentState, ec.EA) ? PlayerBody - eye.Position : eye.Forward;
            look = MathUtil.NormalizedOrZero(look);
            if (look != Vector3.Zero)
                Transform.Rotation = MathUtil.Slerp(Transform.Rotation, MathUtil.LookRotation(look), smooth * Time.DeltaTime);
        }
        if (tpsCamera is not null) tpsCamera.Enabled = head is not null;
    }

    public void ChangeCamera() { }
}
