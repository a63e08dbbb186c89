using Riposte.Engine.Core;
using Riposte.Game.Weapons;
using Riposte.Engine.UI;

namespace Riposte.Game.Menus.Effects;

/// <summary>
/// Drives the alpha of the first image and the first text on its object (or below it) along a curve, in game time.
/// Without <see cref="OnAwake"/> it starts at the curve's end, so a flash curve shows nothing until restarted.
/// </summary>
public sealed class ImageFade : Component
{
    public AnimationCurve? fadeCurve;
    public bool OnAwake;
    /// <summary>A shared curve asset; when set, its curve replaces <see cref="fadeCurve"/> on start.</summary>
    public AnimCurveSO? ACSO;
    public bool looping;
    public float curveTime;
    public float currentAlpha;
    public Image? img;
    public Text? Text;
    public float curveEndTime;

    protected override void Start()
    {
        img = GetComponentInChildren<Image>(includeInactive: true);
        Text = GetComponentInChildren<Text>(includeInactive: true);
        if (ACSO is not null) fadeCurve = ACSO.animCurve;
        curveEndTime = CurveClock.EndTime(fadeCurve);
        curveTime = OnAwake ? 0f : curveEndTime;
    }

    protected override void Update() => ImgFade();

    /// <summary>Plays the curve again from its first key.</summary>
    public void ReShowImg() => curveTime = 0f;

    public void ImgFade()
    {
        if (!CurveClock.HasKeys(fadeCurve)) return;
        currentAlpha = fadeCurve!.Evaluate(curveTime);
        curveTime = CurveClock.Advance(curveTime, curveEndTime, Time.DeltaTime, looping);
        if (img is { IsDestroyed: false } i) i.Color = i.Color.WithAlpha(currentAlpha);
        if (Text is { IsDestroyed: false } t) t.Color = t.Color.WithAlpha(currentAlpha);
    }
}
