using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Game.Weapons;

namespace Riposte.Game.Menus.Effects;

/// <summary>Scales its object by a curve's factor, in game time, starting over each time it is enabled.</summary>
public sealed class ImageExpand : Component
{
    public AnimationCurve? scaleCurve;
    /// <summary>A shared curve asset; when set, its curve replaces <see cref="scaleCurve"/> on start.</summary>
    public AnimCurveSO? ACSO;
    public bool looping;
    public float expandRate = 1f;
    public float curveTime;
    public Vector3 OriginalScale = Vector3.One;
    public float curveEndTime;

    protected override void Start()
    {
        OriginalScale = Transform.LocalScale;
        if (ACSO is not null) scaleCurve = ACSO.animCurve;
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
