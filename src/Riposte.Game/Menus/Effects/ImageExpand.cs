using System.Numerics;
using Riposte.Engine.Core;

namespace Riposte.Game.Menus.Effects;

/// <summary>Scales its object by a curve's factor, in game time, starting over each time it is enabled.</summary>
public sealed class ImageExpand : Component
{
    public AnimationCurve? scaleCurve;
    public bool looping;
    public float expandRate = 1f;
    public float curveTime;
    public Vector3 OriginalScale = Vector3.One;
    public float curveEndTime;

    protected override void Start()
    {
        OriginalScale = Transform.LocalScale;
        curveEndTime = CurveClock.EndTime(scaleCurve);
    }

    protected override void OnEnable() => curveTime = 0f;

    protected override void Update() => Expand();

    /// <summary>Plays the curve again from its first key.</summary>
    public void ReShowImg() => curveTime = 0f;

    public void Expand()
    {
        if (!CurveClock.HasKeys(scaleCurve)) return;
        expandRate = scaleCurve!.Evaluate(curveTime);
        Transform.LocalScale = OriginalScale * expandRate;
        curveTime = CurveClock.Advance(curveTime, curveEndTime, Time.DeltaTime, looping);
    }
}
