using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Props;

namespace Riposte.Game.Menus.Effects;

/// <summary>
/// A name label on a world-space canvas: it faces the main camera and shows <see cref="objName"/>. World canvases draw
/// over the scene, so the label hides (through a canvas group) while a wall stands between it and the view.
/// </summary>
public sealed class DetailPanel : Component
{
    public string objName = "";
    public Text? detailText;
    /// <summary>Seconds of real time between sight checks.</summary>
    public float occlusionInterval = 0.1f;
    public bool occluded;

    [NonSerialized] CanvasGroup? group;
    [NonSerialized] float untilCheck;

    protected override void Start()
    {
        detailText = GetComponentInChildren<Text>(includeInactive: true);
        group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
    }

    protected override void Update()
    {
        Camera? cam = Camera.Main;
        if (cam is not null)
        {
            Vector3 eye = cam.Transform.Position, at = Transform.Position;
            Vector3 toEye = eye - at;
            if (toEye.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(toEye), Vector3.UnitY);
            untilCheck -= Time.UnscaledDeltaTime;
            if (untilCheck <= 0f)
            {
                untilCheck = occlusionInterval;
                occluded = AreaSign.IsOccluded(eye, at);
                if (group is not null) group.Alpha = occluded ? 0f : 1f;
            }
        }
        // Text.Value re-lays the label only when the string changes.
        if (detailText is { IsDestroyed: false } t) t.Value = objName;
    }
}
