using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Game.Foundation;

namespace Riposte.Game.Weapons;

/// <summary>
/// The player's parry box in front of the view: a solid collider on its own layer, open while <see cref="crashTime"/>
/// lasts (a slash sets it) or always with <see cref="isConstant"/>. Its layer makes no contacts, so an open box never
/// pushes the player; only sweeps of enemy bullets find it.
/// </summary>
public sealed class PlayerCrashCol : Component, IHittable
{
    public AmmoData A = new(100f, 1000f, 10f);
    public float crashTime;
    public bool isConstant;
    [NonSerialized] public Collider? crashCol;

    public GameObject HittedObj => GameObject;

    protected override void Awake()
    {
        crashCol = GetComponent<Collider>();
        if (crashCol is null) Log.Warning($"PlayerCrashCol on '{Name}': no collider on the object; the box never opens.");
        else crashCol.IsTrigger = false;
        SetLayer();
        // Closed until a window opens, even for the frames before the first step.
        if (crashCol is not null) crashCol.Enabled = isConstant || crashTime > 0f;
    }

    public void SetLayer() => GameObject.Layer = GameLayers.Layer(GameLayers.PlayerCrashCol);

    /// <summary>The box is open in every frame that starts with time left.</summary>
    protected override void Update()
    {
        if (isConstant) crashTime = 999f;
        bool open = crashTime > 0f;
        if (open) crashTime -= Time.DeltaTime;
        if (crashCol is not null && crashCol.Enabled != open) crashCol.Enabled = open;
    }

    public void TakeDamage(HitInfo hit) => Log.Info("玩家弹反框触发");
}
