/*
 * Moves its own rect down each frame, scaled by screen height over the canvas's reference height,
 * until the destruction scheduled in Start removes it.
 */
using Riposte.Engine.Core;
using Riposte.Engine.UI;

namespace Riposte.Game.Scoring;

/// <summary>A floating score text: falls at the same apparent speed at any resolution, then vanishes.</summary>
public sealed class ScoreTextScript : Component
{
    public float downSpeed = 300f;
    public float dieTime = 2f;
    public RectTransform? myRect;
    public CanvasScaler? myCan;
    public Text? text;

    protected override void Start()
    {
        myRect = GetComponent<RectTransform>();
        text = GetComponentInChildren<Text>(includeInactive: true);
        myCan = GetComponentInParent<CanvasScaler>();
        GameObject.Destroy(GameObject, dieTime);
    }

    protected override void Update()
    {
        if (myRect is null) return;
        float scale = 1f;
        // A 2160-high screen with a 1080 reference gives 2, so 300 becomes 600 per second; without
        // a usable reference height the scale stays 1.
        if (myCan is not null && myCan.ReferenceResolution.Y > 0f) scale = World.Input.ScreenSize.Y / myCan.ReferenceResolution.Y;
        System.Numerics.Vector2 p = myRect.AnchoredPosition;
        p.Y -= downSpeed * scale * Time.DeltaTime;
        myRect.AnchoredPosition = p;
    }
}
