using Riposte.Engine.Core;
using Riposte.Engine.Physics;
using Riposte.Engine.Rendering;
using Riposte.Game.Foundation;
using Riposte.Game.Input;

namespace Riposte.Game.Player;

/// <summary>
/// On the main camera: outlines the interactable in the middle of the view within reach and uses it on the interact
/// key; the sign key drops a marker on whatever the view points at, up to 500 m (one marker at a time).
/// </summary>
public sealed class PlayerSign : Component
{
    public GameObject? SingalTemplate;
    public GameObject? SignObj;
    public float handLength = 4f;
    [NonSerialized] public ICanInteract? currentICI;
    [NonSerialized] public ICanInteract? lastICI;
    [NonSerialized] public RaycastHit currentHit;
    /// <summary>A floating description label; nothing shows it yet.</summary>
    public GameObject? TextTemplate, currentText;

    public const float SignRadius = 0.2f, SignRange = 500f;

    [NonSerialized] bool warnedNoTemplate;

    protected override void Update()
    {
        if (TimeManager.ins is { isPaused: true }) return;
        OnSignal();
        InteractItem();
        ShowInteract();
    }

    public void OnSignal()
    {
        if (PlayerInput.ins is not { inputSign: true }) return;
        bool found = Physics.SphereCast(Transform.Position, SignRadius, Transform.Forward, out RaycastHit hit, SignRange,
            GameLayers.NoPlayerLayer, QueryTriggers.Ignore);
        if (SignObj.Alive()) GameObject.Destroy(SignObj);
        SignObj = null;
        if (!found) return;
        if (SingalTemplate is null || SingalTemplate.IsDestroyed)
        {
            if (!warnedNoTemplate) Log.Warning($"PlayerSign on '{Name}': no marker template (SingalTemplate) is set; no marker is placed.");
            warnedNoTemplate = true;
            return;
        }
        SignObj = World.Instantiate(SingalTemplate, hit.Point, System.Numerics.Quaternion.Identity);
    }

    /// <summary>The reach ray sees trigger volumes too: a pickup or a scene door may be one.</summary>
    public void InteractItem()
    {
        if (!Physics.Raycast(Transform.Position, Transform.Forward, out currentHit, handLength, GameLayers.NoPlayerLayer, QueryTriggers.Collide))
        {
            currentICI = null;
            return;
        }
        currentICI = currentHit.Collider.GameObject.GetComponentInParent<ICanInteract>();
        if (PlayerInput.ins is not { inputInteract: true }) return;
        if (currentICI is not null) currentICI.OnInteract();
        else Log.Info("这个物体不能交互，没有交互接口实现");
    }

    /// <summary>The outline follows the view: on for the one looked at, off for the one left in the same frame.</summary>
    public void ShowInteract()
    {
        if (Live(currentICI)) currentICI!.ShowOutLine();
        if (ReferenceEquals(lastICI, currentICI)) return;
        if (Live(lastICI) && lastICI!.RootObj is { IsDestroyed: false } root && root.GetComponent<Outline>() is { } outline)
            outline.Enabled = false;
        lastICI = currentICI;
    }

    static bool Live(ICanInteract? ici) => ici is Component { IsDestroyed: false };
}
